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
    private readonly WatchState _state;
    private int _steps;

    public ReplayWatch(DesktopHost host, GameScene game, Replay replay)
    {
        _host = host;
        _playback = new ReplayPlayback(game, replay);
        _mark = ReplayMark.Add(game);
        _state = new WatchState(_playback, host.Log);

        // The run's own focus changes are in the replay; the watcher's must not pause it.
        host.Platform.PauseChanged -= game.Pause.OnApplicationPause;
        host.InputDriver = _playback;
        host.BeforeStep = BeforeStep;
        host.FrameStarting = ReadKeys;
    }

    /// <summary>Set when the run did not end as it was recorded (other content slipped through, or a damaged file).</summary>
    public string? Problem => _state.Problem;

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
        var key = ReplayKeys.Read();
        if (key == ReplayKey.Quit)
        {
            _host.RequestClose();
        }

        _state.Apply(key switch
        {
            ReplayKey.PauseOrGoOn => WatchRequest.PauseOrGoOn,
            ReplayKey.Speed1 => WatchRequest.Speed1,
            ReplayKey.Speed2 => WatchRequest.Speed2,
            ReplayKey.Speed4 => WatchRequest.Speed4,
            _ => WatchRequest.None,
        });
        _state.CheckEnd();
        _host.Speed = _state.Paused || _state.Problem is not null ? 0 : _state.Speed;
        _mark.Show(_state.Describe());
    }
}
