using System.Text.Json;
using System.Text.Json.Serialization;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Endpoints;
using FlumboozleBirds.Server.Web;

namespace FlumboozleBirds.Server;

/// <summary>
/// How the server reads and writes JSON: the web defaults with enums as their names. The wire shapes' metadata comes
/// from generated contexts, so no request pays for reflection; anything else still falls back to it. No converter is
/// added to the options themselves, since any would keep the generated writers off their fast path: enums are named by
/// the contexts (and the contracts' own enums by their attributes).
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BoardFeed))]
[JsonSerializable(typeof(MeasuringEndpoints.NoOpResponse))]
[JsonSerializable(typeof(MeasuringEndpoints.AllocatedResponse))]
internal sealed partial class ServerJson : JsonSerializerContext
{
    public static void Configure(JsonSerializerOptions options)
    {
        options.TypeInfoResolverChain.Insert(0, ContractJson.Default);
        options.TypeInfoResolverChain.Insert(1, Default);
    }
}
