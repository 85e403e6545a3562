using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Plays a recorded run in a built game: starts its mode and stage, lands the first tap, then gives
/// the game each recorded input in its frame. It sits in the host's input seat and stands in for
/// the player: what the devices report does not reach the run. The frame loop calls
/// <see cref="BeforeFrame"/> before every frame, for the notices that arrive between frames.
/// </summary>
public sealed class ReplayPlayback : IInputSource
{
    private readonly GameScene _game;
    private readonly IReadOnlyList<ReplayEvent> _events;
    private readonly Action _pause;
    private readonly Action _resume;
    private int _next;
    private bool _startTapDue;
    private bool _countdownEnds;

    public ReplayPlayback(GameScene game, Replay replay)
    {
        _game = game;
        Replay = replay;
        _events = replay.Events;
        _pause = game.Pause.PauseGame;
        _resume = game.Pause.UnPauseGame;
    }

    public Replay Replay { get; }

    public bool Started { get; private set; }

    /// <summary>True once the run has reached its turn end.</summary>
    public bool Finished => Result is not null;

    /// <summary>The run as it played this time, recorded again; null until its turn end.</summary>
    public Replay? Result { get; private set; }

    /// <summary>Frames played since the run's first tap.</summary>
    public int RunFrame => Started ? _game.Replays.RunFrame : 0;

    /// <summary>True once the run has played past its recorded frames without reaching its turn end.</summary>
    public bool Overran => Started && !Finished && RunFrame > Replay.Frames;

    /// <summary>Why the run, ended or overrun, did not play as recorded; null while it plays and when it matched.</summary>
    public string? Mismatch => Result is { } result
        ? result.Score != Replay.Score || result.Frames != Replay.Frames
            ? $"The run replayed to score {result.Score} in {result.Frames} frames, not its recorded {Replay.Score} in {Replay.Frames}."
            : null
        : Overran ? $"The run did not end in its recorded {Replay.Frames} frames." : null;

    /// <summary>Opens the run's mode and stage; the next frame lands its first tap. Call between frames, after the game's first frame.</summary>
    public void Start()
    {
        if (Started || _startTapDue)
        {
            return;
        }

        var recorder = _game.Replays;
        recorder.NextSeed = Replay.Seed;
        _game.Pause.OffersPauseButton = false;
        _game.Pause.ShowPauseButton(false);
        recorder.RunRecorded += OnRunRecorded;
        _game.Pause.CountdownOver = () => _countdownEnds;
        var abilities = _game.Play.Abilities;
        if (Replay.DoubleScoreTurn)
        {
            abilities.ActivateDoubleScoreTurn();
        }
        else if (abilities.IsDoubleScoreTurn)
        {
            abilities.EndDoubleScoreTurn();
        }

        _game.Modes.SetCurrentGameMode(Replay.Mode);
        _game.Stages.CurrentStage = Replay.Stage;
        _game.Modes.InitGameMode();
        _startTapDue = true;
    }

    /// <summary>Gives the game the platform notices (app pause and resume) that arrived before the coming frame.</summary>
    public void BeforeFrame()
    {
        if (!Started || Finished)
        {
            return;
        }

        var coming = _game.Replays.RunFrame + 1;
        while (_next < _events.Count && _events[_next].Frame == coming && ReplayEvent.ArrivesBetweenFrames(_events[_next].Input))
        {
            _game.Pause.OnApplicationPause(_events[_next].Input == ReplayInput.AppPaused);
            _next++;
        }
    }

    public void Poll(InputState state)
    {
        // The replay's inputs stand in for the player's: a click, a key or a pad's button in the window does not reach the run.
        state.BeginFrame();
        state.HasPointer = false;
        _countdownEnds = false;
        if (_startTapDue)
        {
            _startTapDue = false;
            Started = true;
            state.Tap = true;
            return;
        }

        if (!Started || Finished)
        {
            return;
        }

        var frame = _game.Replays.RunFrame;
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            var input = _events[_next++].Input;
            switch (input)
            {
                case ReplayInput.Tap:
                    state.Tap = true;
                    break;

                // The buttons are pressed while the frame reads its input: the main-thread queue runs right after.
                case ReplayInput.PausePress:
                    _game.Scene.MainThread.Post(_pause);
                    break;
                case ReplayInput.ResumePress:
                    _game.Scene.MainThread.Post(_resume);
                    break;
                case ReplayInput.CountdownEnd:
                    _countdownEnds = true;
                    break;

                // Late only when the frame loop did not call BeforeFrame.
                case ReplayInput.AppPaused or ReplayInput.AppResumed:
                    _game.Pause.OnApplicationPause(input == ReplayInput.AppPaused);
                    break;
            }
        }
    }

    private void OnRunRecorded()
    {
        _game.Replays.RunRecorded -= OnRunRecorded;
        _game.Pause.CountdownOver = null;
        Result = _game.Replays.LastRun;
    }
}
