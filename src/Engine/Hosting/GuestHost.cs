using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// What a second scene is built on inside a running host: it shares the host's log, sound and text measuring, has
/// a random generator and a clock of its own, takes input only from its seat's driver, and gets platform services
/// that cannot change the platform's state. Building into it leaves the host's scene the loaded one.
/// </summary>
public sealed class GuestHost : IGameHost, IDisposable
{
    private readonly DriverSeat _seat = new();
    private readonly IGameHost _host;
    private bool _disposed;

    public GuestHost(IGameHost host, int seed)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        var outer = host.Scene;
        var loaded = Scene.Loaded;
        Scene = new Scene(new SceneServices(outer.Log, new SeededRandom(seed), _seat, outer.Audio, outer.TextMeasurer));
        Scene.Load(loaded);
        Platform = new GuestPlatformServices(host.Platform);
        Scene.Ui.Platform = Platform;
    }

    public Scene Scene { get; }

    public IPlatformServices Platform { get; }

    /// <summary>The guest's only input: what plays in the player's place (a replay).</summary>
    public IInputSource? InputDriver
    {
        get => _seat.Driver;
        set => _seat.Driver = value;
    }

    /// <summary>A guest hosts no guest of its own.</summary>
    public IGuestScene? Guest
    {
        get => null;
        set => throw new NotSupportedException("A guest scene hosts no guest of its own.");
    }

    /// <summary>Builds into the guest's scene: the scene is the loaded one while <paramref name="build"/> runs, and the one before it afterwards.</summary>
    public T Build<T>(Func<IGameHost, T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var loaded = Scene.Load(Scene);
        try
        {
            return build(this);
        }
        finally
        {
            Scene.Load(loaded);
        }
    }

    public void RunFrame() => Scene.Frame(HeadlessHost.DefaultStep);

    /// <summary>Destroys everything in the guest's scene, so its sounds let go of the device; the host's scene is the loaded one again.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Scene.Load(Scene);
        try
        {
            Scene.Unload();
        }
        finally
        {
            Scene.Load(_host.Scene);
        }
    }

    private sealed class DriverSeat : IInputSource
    {
        public IInputSource? Driver { get; set; }

        public void Poll(InputState state) => Driver?.Poll(state);
    }
}
