using System.Text.Json;
using System.Text.Json.Serialization;

namespace FlumboozleBirds.Contracts;

/// <summary>
/// The wire shapes' JSON metadata, generated at build time instead of found by reflection on every first use. In the
/// web defaults (camelCase names, case-insensitive reading, enums by name); a server or client puts it first in its own
/// options' resolver chain, so those options still decide how it reads and writes.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UseStringEnumConverter = true)]
[JsonSerializable(typeof(CustomIdLoginRequest))]
[JsonSerializable(typeof(RegisterRequest))]
[JsonSerializable(typeof(PasswordLoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(RegisterResponse))]
[JsonSerializable(typeof(AccountInfoResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(LogoutResponse))]
[JsonSerializable(typeof(AdRequest))]
[JsonSerializable(typeof(AdResponse))]
[JsonSerializable(typeof(AdEventRequest))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(UpdateUserDataRequest))]
[JsonSerializable(typeof(UserDataResponse))]
[JsonSerializable(typeof(UpdateStatisticsRequest))]
[JsonSerializable(typeof(StatisticsResponse))]
[JsonSerializable(typeof(LeaderboardResponse))]
public sealed partial class ContractJson : JsonSerializerContext;
