using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// A run watched inside the running game: a second game, built offline and storing and posting nothing, plays the
/// replay in the player's place under the watch bar, while the player's own game stands still, so nothing of the
/// player's can change. It goes back by itself a few seconds after the run has ended, or when the watcher asks.
/// </summary>
public sealed class WatchedRun : IGuestScene, IDisposable
{
    /// <summary>Frames the end score stays on screen before the watcher is taken back: less than the game takes to open its menu.</summary>
    public const int EndShownFrames = 150;

    private readonly IGameHost _host;
    private readonly GuestHost _guest;
    private readonly WatchBar _bar;
    private readonly InputState _watcher = new();
    private readonly Action _back;
    private readonly WatchState _state;
    private int _frames;
    private int _framesAfterEnd;

    /// <param name="volume">The player's master volume, which the watched game plays at.</param>
    /// <param name="back">Called once the player's game runs again, at the start of its next frame.</param>
    public WatchedRun(IGameHost host, Replay replay, string contentDirectory, float volume, Action back)
    {
        _host = host;
        _back = back;
        _guest = new GuestHost(host, replay.Seed);
        Game = _guest.Build(guest => GameSceneBuilder.Build(guest, new GameSceneOptions { ContentDirectory = contentDirectory, PostsStatistics = false }));
        Playback = new ReplayPlayback(Game, replay);
        _guest.InputDriver = Playback;
        _state = new WatchState(Playback, Scene.Log);
        _bar = _guest.Build(_ =>
        {
            Game.Audio.SetAllVolume(volume);
            return WatchBar.Add(Game);
        });
    }

    public GameScene Game { get; }

    public Scene Scene => _guest.Scene;

    public ReplayPlayback Playback { get; }

    public WatchBar Bar => _bar;

    /// <summary>Set when the run did not end as it was recorded.</summary>
    public string? Problem => _state.Problem;

    /// <summary>True once the watcher is back in the player's game.</summary>
    public bool IsBack { get; private set; }

    public void RunStep(float seconds)
    {
        if (IsBack)
        {
            return;
        }

        _watcher.BeginFrame();
        _host.Scene.Input.Poll(_watcher);
        var request = _bar.Read(_watcher);
        if (request == WatchRequest.Back)
        {
            GoBack();
            return;
        }

        _state.Apply(request);

        // The watched game's start-up runs in the first step, up to the run's first tap, so none of it is shown.
        while (_frames <= HeadlessReplay.SettleFrames)
        {
            RunFrame(seconds);
        }

        for (var i = 0; i < (_state.Paused ? 0 : _state.Speed) && !IsBack; i++)
        {
            RunFrame(seconds);
        }

        if (!IsBack)
        {
            _bar.Show(_state.Describe(), _state.Paused, _state.Speed);
        }
    }

    private void RunFrame(float seconds)
    {
        // The run starts once the watched game's start-up has settled, as it does headless.
        if (_frames++ == HeadlessReplay.SettleFrames)
        {
            Playback.Start();
        }

        Playback.BeforeFrame();
        Scene.Frame(seconds);
        _state.CheckEnd();
        if (_state.Over && ++_framesAfterEnd >= EndShownFrames)
        {
            GoBack();
        }
    }

    /// <summary>Ends the watching at once, without going back: the player's game runs again, told of nothing.</summary>
    public void Dispose()
    {
        if (_host.Guest == this)
        {
            _host.Guest = null;
        }

        IsBack = true;
        _guest.Dispose();
    }

    private void GoBack()
    {
        Dispose();
        _host.Scene.MainThread.Post(_back);
    }
}
