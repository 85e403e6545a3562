using Microsoft.AspNetCore.Http.HttpResults;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// What a load test needs from inside the server: an answer that does no work, through the same pipeline as every
/// other request, as the floor of what a request can cost; and the bytes the process has allocated so far, so the
/// test can tell what each request allocates. Mapped only when the operator turns them on.
/// </summary>
internal static class MeasuringEndpoints
{
    public static IEndpointRouteBuilder MapMeasuring(this IEndpointRouteBuilder routes)
    {
        var measuring = routes.MapGroup("/measuring").ExcludeFromDescription();
        measuring.MapGet("/noop", NoOp);
        measuring.MapGet("/allocated", Allocated);
        return routes;
    }

    private static Ok<NoOpResponse> NoOp() => TypedResults.Ok(new NoOpResponse(true));

    private static Ok<AllocatedResponse> Allocated()
    {
        var memory = GC.GetGCMemoryInfo();
        return TypedResults.Ok(new AllocatedResponse(GC.GetTotalAllocatedBytes(precise: true), memory.HeapSizeBytes, memory.TotalCommittedBytes));
    }

    internal sealed record NoOpResponse(bool Ok);

    /// <summary>Bytes allocated since the start; the managed heap's size and the memory it holds, as of the last collection.</summary>
    internal sealed record AllocatedResponse(long Bytes, long HeapBytes, long CommittedBytes);
}
