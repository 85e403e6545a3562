using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Records every run from its first tap to its turn end: the seed it reseeds the game with at that
/// tap, the mode, the stage and a double-score turn, and the frame of every input the game reads.
/// Inputs go into a buffer allocated once, and the replay is built from it only when asked for, so
/// recording allocates nothing in play nor at a run's end.
/// </summary>
public sealed class RunRecorder : Singleton<RunRecorder>
{
    private readonly ReplayEvent[] _events = new ReplayEvent[ReplayFormat.MaxEvents];
    private int _count;
    private bool _overflowed;
    private long _startFrame;
    private int _seed;
    private GameModeTypes _mode;
    private int _stage;
    private bool _doubleScoreTurn;
    private int _runs;
    private int _frames;
    private bool _ended;
    private Replay? _lastRun;

    /// <summary>The version of the content the game was built from.</summary>
    public ulong ContentVersion { get; init; }

    /// <summary>
    /// The seed the next run starts from. When null, the first run of the scene keeps the scene's own
    /// seed (so a game started with a given seed plays as it always did) and every later run draws a
    /// fresh one. A replay sets its own.
    /// </summary>
    public int? NextSeed { get; set; }

    public bool IsRecording { get; private set; }

    /// <summary>Frames since the run's first tap; that tap's frame is 0.</summary>
    public int RunFrame => (int)(Clock.FrameCount - _startFrame);

    /// <summary>The mode of the last finished run.</summary>
    public GameModeTypes LastMode => _mode;

    /// <summary>The score the last finished run ended with.</summary>
    public int LastScore { get; private set; }

    /// <summary>
    /// The last finished run, built when first asked for until the next run starts; null before the
    /// first run, while a run is on, and for a run too long to keep.
    /// </summary>
    public Replay? LastRun => _lastRun ??= _ended ? new Replay(ContentVersion, _seed, _mode, _stage, _doubleScoreTurn, LastScore, _frames, _events.AsSpan(0, _count).ToArray()) : null;

    /// <summary>Copies the last finished run into <paramref name="snapshot"/>, building no replay; false when <see cref="LastRun"/> would be null.</summary>
    public bool CopyLastRunTo(RunSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        if (!_ended)
        {
            return false;
        }

        snapshot.CopyFrom(ContentVersion, _seed, _mode, _stage, _doubleScoreTurn, LastScore, _frames, _events.AsSpan(0, _count));
        return true;
    }

    /// <summary>Raised at every turn end of a run that could be kept; <see cref="LastRun"/> is the run.</summary>
    public event Action? RunRecorded;

    /// <summary>The run's first tap: the game is reseeded so the run depends on nothing before it.</summary>
    public void OnTurnStarting()
    {
        var seed = NextSeed ?? (_runs == 0 ? Scene.Random.Seed : Scene.Random.Range(1, int.MaxValue));
        _runs++;
        NextSeed = null;
        Scene.Random.Reseed(seed);
        _ended = false;
        _lastRun = null;
        _seed = seed;
        _startFrame = Clock.FrameCount;
        _count = 0;
        _overflowed = false;
        _mode = GameModeManager.Instance?.CurrentGameMode ?? GameModeTypes.Arcade;
        _stage = _mode == GameModeTypes.Stage ? StageModeManager.Instance?.CurrentStage ?? 0 : 0;
        _doubleScoreTurn = AbilityManager.Instance?.IsDoubleScoreTurn ?? false;
        IsRecording = true;
    }

    public void OnInputRead(ReplayInput input)
    {
        if (!IsRecording)
        {
            return;
        }

        if (_count == _events.Length)
        {
            _overflowed = true;
            return;
        }

        var frame = ReplayEvent.ArrivesBetweenFrames(input) ? RunFrame + 1 : RunFrame;
        _events[_count++] = new ReplayEvent(frame, input);
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is { } events)
        {
            events.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        }
    }

    private void On_TurnEnd()
    {
        if (!IsRecording)
        {
            return;
        }

        IsRecording = false;
        _frames = RunFrame;
        if (_overflowed || _frames > ReplayFormat.MaxFrames)
        {
            Log.Warning("This run was too long to keep as a replay.");
            return;
        }

        LastScore = ScoreManager.Instance?.Counter_Score ?? 0;
        _ended = true;
        RunRecorded?.Invoke();
    }
}
