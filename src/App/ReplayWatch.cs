using System.Globalization;
using FlumboozleBirds.Desktop;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.App;

/// <summary>
/// A recorded run played in the window: its inputs stand in for the player's, the "REPLAY" mark shows
/// the speed, and the replay keys pause, change the speed and quit.
/// </summary>
public sealed class ReplayWatch
{
    private readonly DesktopHost _host;
    private readonly ReplayPlayback _playback;
    private readonly ReplayMark _mark;
    private int _steps;
    private int _speed = 1;
    private bool _paused;
    private bool _over;

    public ReplayWatch(DesktopHost host, GameScene game, Replay replay)
    {
        _host = host;
        _playback = new ReplayPlayback(game, replay);
        _mark = ReplayMark.Add(game);

        // The run's own focus changes are in the replay; the watcher's must not pause it.
        host.Platform.PauseChanged -= game.Pause.OnApplicationPause;
        host.InputDriver = _playback;
        host.BeforeStep = BeforeStep;
        host.FrameStarting = ReadKeys;
    }

    /// <summary>Set when the run did not end as it was recorded (other content slipped through, or a damaged file).</summary>
    public string? Problem { get; private set; }

    private void BeforeStep()
    {
        // The run starts once the game's start-up has settled, as it does headless.
        if (++_steps == HeadlessReplay.SettleFrames)
        {
            _playback.Start();
        }

        _playback.BeforeFrame();
    }

    private void ReadKeys()
    {
        switch (ReplayKeys.Read())
        {
            case ReplayKey.Quit:
                _host.RequestClose();
                break;
            case ReplayKey.PauseOrGoOn:
                _paused = !_paused;
                break;
            case ReplayKey.Speed1:
                _speed = 1;
                break;
            case ReplayKey.Speed2:
                _speed = 2;
                break;
            case ReplayKey.Speed4:
                _speed = 4;
                break;
        }

        CheckEnd();
        _host.Speed = _paused || Problem is not null ? 0 : _speed;
        _mark.Show(State());
    }

    private void CheckEnd()
    {
        if (_over || !(_playback.Finished || _playback.Overran))
        {
            return;
        }

        _over = true;
        if (_playback.Result is { } result)
        {
            _host.Log.Info($"Replay over: score {result.Score} after {result.Seconds:0.0} s.");
        }

        if (_playback.Mismatch is { } mismatch)
        {
            Fail(mismatch);
        }
    }

    private void Fail(string problem)
    {
        Problem = problem;
        _host.Log.Warning(problem);
    }

    private string State()
    {
        if (Problem is not null)
        {
            return "DID NOT MATCH";
        }

        if (_playback.Result is { } result)
        {
            return string.Create(CultureInfo.InvariantCulture, $"- SCORE {result.Score}");
        }

        return _paused ? "PAUSED" : _speed == 1 ? "" : string.Create(CultureInfo.InvariantCulture, $"x{_speed}");
    }
}
