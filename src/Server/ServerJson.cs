using System.Text.Json;
using System.Text.Json.Serialization;
using FlumboozleBirds.Contracts;
using FlumboozleBirds.Server.Endpoints;
using FlumboozleBirds.Server.Web;

namespace FlumboozleBirds.Server;

/// <summary>
/// How the server reads and writes JSON: the framework's web options with enums as their names. The wire shapes'
/// metadata comes from generated contexts, so no request pays for reflection; anything else still falls back to it.
/// The framework's relaxed escaping stays as it was, so the generated writers run in metadata mode, not their fast path.
/// </summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BoardFeed))]
[JsonSerializable(typeof(MeasuringEndpoints.NoOpResponse))]
[JsonSerializable(typeof(MeasuringEndpoints.AllocatedResponse))]
internal sealed partial class ServerJson : JsonSerializerContext
{
    public static void Configure(JsonSerializerOptions options)
    {
        options.Converters.Add(new JsonStringEnumConverter());
        options.TypeInfoResolverChain.Insert(0, ContractJson.Default);
        options.TypeInfoResolverChain.Insert(1, Default);
    }
}
