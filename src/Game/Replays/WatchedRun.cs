using System.Globalization;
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
    private int _frames;
    private int _framesAfterEnd;
    private int _speed = 1;
    private bool _paused;
    private bool _over;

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
    public string? Problem { get; private set; }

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
        switch (_bar.Read(_watcher))
        {
            case WatchRequest.Back:
                GoBack();
                return;
            case WatchRequest.PauseOrGoOn:
                _paused = !_paused;
                break;
            case WatchRequest.Speed1:
                _speed = 1;
                break;
            case WatchRequest.Speed2:
                _speed = 2;
                break;
            case WatchRequest.Speed4:
                _speed = 4;
                break;
        }

        // The watched game's start-up runs in the first step, up to the run's first tap, so none of it is shown.
        while (_frames <= HeadlessReplay.SettleFrames)
        {
            RunFrame(seconds);
        }

        for (var i = 0; i < (_paused ? 0 : _speed) && !IsBack; i++)
        {
            RunFrame(seconds);
        }

        if (!IsBack)
        {
            _bar.Show(State(), _paused, _speed);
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
        CheckEnd();
        if (_over && ++_framesAfterEnd >= EndShownFrames)
        {
            GoBack();
        }
    }

    private void CheckEnd()
    {
        if (_over || !(Playback.Finished || Playback.Overran))
        {
            return;
        }

        _over = true;
        if (Playback.Result is { } result)
        {
            Scene.Log.Info($"Watched replay over: score {result.Score} after {result.Seconds:0.0} s.");
        }

        if (Playback.Mismatch is { } mismatch)
        {
            Fail(mismatch);
        }
    }

    private void Fail(string problem)
    {
        Problem = problem;
        Scene.Log.Warning(problem);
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

    private string State()
    {
        if (Problem is not null)
        {
            return "DID NOT MATCH";
        }

        if (Playback.Result is { } result)
        {
            return string.Create(CultureInfo.InvariantCulture, $"- SCORE {result.Score}");
        }

        return _paused ? "PAUSED" : _speed == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"x{_speed}");
    }
}
