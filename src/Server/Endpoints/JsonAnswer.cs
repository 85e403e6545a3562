using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using FlumboozleBirds.Contracts;
using Microsoft.AspNetCore.Http.Metadata;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// A 200 answer of a wire shape written by its generated writer with the framework's escaping: the same bytes as the
/// framework's own JSON answer, without the serializer's stack of frames each call builds for nested values, which the
/// framework's escaping would otherwise keep it on. For the answers every game asks for all the time.
/// </summary>
internal sealed class JsonAnswer<T>(T value) : IResult, IStatusCodeHttpResult, IValueHttpResult<T>, IEndpointMetadataProvider
{
    private static readonly Action<Utf8JsonWriter, T> WriteValue = ((JsonTypeInfo<T>)ContractJson.Default.GetTypeInfo(typeof(T))!).SerializeHandler
        ?? throw new InvalidOperationException($"{typeof(T).Name} has no generated writer.");

    public int? StatusCode => StatusCodes.Status200OK;

    public T Value => value;

    public Task ExecuteAsync(HttpContext httpContext)
    {
        var writer = AnswerWriter.Start(httpContext);
        try
        {
            WriteValue(writer, value);
        }
        catch
        {
            AnswerWriter.Release(writer);
            throw;
        }
        return AnswerWriter.Finish(httpContext, writer);
    }

    public static void PopulateMetadata(MethodInfo method, EndpointBuilder builder) =>
        builder.Metadata.Add(new ProducesResponseTypeMetadata(StatusCodes.Status200OK, typeof(T), ["application/json"]));
}
