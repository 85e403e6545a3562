using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// The whole game in the real window on a fixed 1/60 step with seed 5, its log kept in memory,
/// for tests that drive it by its own calls and keep screenshots of what it draws.
/// </summary>
internal sealed class WindowGame : IDisposable
{
    /// <summary>The shipped content and nothing else: no data folder, no backend, no ads.</summary>
    public static GameSceneOptions Content => new() { ContentDirectory = GameStartup.ContentDirectory };

    /// <summary>
    /// Opens the window and builds the game with <paramref name="options"/> (<see cref="Content"/> when
    /// not given), talking to the backend at <paramref name="server"/> when one is given; <paramref name="input"/>
    /// feeds the input from before the first frame.
    /// </summary>
    public WindowGame(GameSceneOptions? options = null, Uri? server = null, IInputSource? input = null)
    {
        var log = new Log();
        log.AddSink(Logged);
        Host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, Seed = 5 }, log);
        Host.Input.Driver = input;
        options ??= Content;
        if (server is not null)
        {
            Backend = new HttpBackendClient(server, TimeSpan.FromSeconds(10));
            options = options with { BackendClient = Backend };
        }

        Game = GameStartup.Build(Host, options);
    }

    public DesktopHost Host { get; }

    public GameScene Game { get; }

    /// <summary>Everything the game logged.</summary>
    public MemoryLogSink Logged { get; } = new();

    /// <summary>The client of the backend given to the constructor.</summary>
    public HttpBackendClient? Backend { get; }

    /// <summary>
    /// Runs <paramref name="framesFirst"/> frames, then writes the window to artifacts/e2e/<paramref name="fileName"/>
    /// and returns its path.
    /// </summary>
    public string Shot(string fileName, int framesFirst = 0)
    {
        Host.RunFrames(framesFirst);
        var path = Screens.ArtifactPath(fileName);
        Assert.True(Host.TakeScreenshot(path), $"{fileName} was not written");
        return path;
    }

    /// <summary>Runs frames until the backend has answered every request and its answers have been handled.</summary>
    public void Settle()
    {
        // Answers come from the server's threads: frames run until none is out or waiting.
        var calls = Game.Scene.FindComponent<Backend_UserDataManager>()!.Backend!;
        for (var i = 0; i < 2000; i++)
        {
            Host.RunFrame();
            if (calls.InFlight == 0 && Game.Scene.MainThread.PendingCount == 0)
            {
                break;
            }

            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Backend?.Dispose();
        Host.Dispose();
    }
}
