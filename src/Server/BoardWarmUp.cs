using FlumboozleBirds.Backend;

namespace FlumboozleBirds.Server;

/// <summary>Loads the current boards while the server starts, so the first reader does not pay for it.</summary>
internal sealed class BoardWarmUp(BackendService service) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        service.WarmUp();
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
