using FlumboozleBirds.Server;

namespace FlumboozleBirds.Window.Bench;

/// <summary>The embedded server, started in a folder of its own and stopped when the window closes.</summary>
internal sealed class IdleServer(string folder) : IDisposable
{
    private readonly EmbeddedServer _server = EmbeddedServer.StartAsync(folder).GetAwaiter().GetResult();

    public void Dispose() => _server.StopAsync().GetAwaiter().GetResult();
}
