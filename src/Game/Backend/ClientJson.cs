using System.Text.Json;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// How the game's clients read and write the server's JSON: the contract's build-time metadata only, so the game
/// loads no reflection serializer and emits no code for it. A shape missing from the contract fails at once.
/// </summary>
internal static class ClientJson
{
    // A missing or null field in an answer is an unreadable answer, not a null to trip over later.
    public static readonly JsonSerializerOptions Strict = new(JsonSerializerDefaults.Web)
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        TypeInfoResolver = ContractJson.Default,
    };

    // A refusal is read leniently: whatever part of the error shape is there still tells the player something.
    public static readonly JsonSerializerOptions Lenient = new(JsonSerializerDefaults.Web)
    {
        TypeInfoResolver = ContractJson.Default,
    };
}
