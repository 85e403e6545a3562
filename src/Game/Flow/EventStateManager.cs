using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>
/// The phase-event dispatcher. It hears its own phase events and keeps one flag per phase,
/// which others read to decide whether an action is allowed now; it owns the end-of-game wait.
/// </summary>
public sealed class EventStateManager : EventDispatcher
{
    public const float GameEndDelaySeconds = 3f;
    private const string EndGameSequence = "IE_EndGame";

    [ThreadStatic]
    private static EventStateManager? _instance;

    private readonly EndGameSteps _endGame;

    public EventStateManager() => _endGame = new EndGameSteps(this);

    public static EventStateManager? Instance => _instance;

    public bool PreGameStart { get; private set; }

    public bool OnGameStart { get; private set; }

    public bool OnTurnStart { get; private set; }

    public bool OnGameRun { get; private set; }

    public bool OnTurnEnd { get; private set; }

    public bool OnGameEnd { get; private set; }

    public bool OnGamePause { get; private set; }

    public bool OnTutorial { get; private set; }

    /// <summary>"OnTurnEnd" at once, "OnGameEnd" three seconds of game time later; a second call restarts it.</summary>
    public void EndGame()
    {
        StopSequence(EndGameSequence);
        StartSequence(EndGameSequence, _endGame);
    }

    protected override void OnCreate() => _instance = this;

    protected override void OnStart()
    {
        AddListener(GameEvents.PreGameStart, () => PreGameStart = true);
        AddListener(GameEvents.OnGameStart, () =>
        {
            OnGameEnd = false;
            PreGameStart = false;
            OnGameStart = true;
        });
        AddListener(GameEvents.OnTurnStart, () =>
        {
            OnTutorial = false;
            OnTurnStart = true;
        });
        AddListener(GameEvents.OnGameRun, () =>
        {
            OnGamePause = false;
            OnTurnStart = false;
            OnGameRun = true;
        });
        AddListener(GameEvents.OnTurnEnd, () =>
        {
            OnGameRun = false;
            OnTurnEnd = true;
        });
        AddListener(GameEvents.OnGameEnd, () =>
        {
            OnTurnEnd = false;
            OnGameEnd = true;
        });
        AddListener(GameEvents.OnGamePause, () =>
        {
            OnGameRun = false;
            OnGamePause = true;
        });
        AddListener(GameEvents.OnTutorial, () =>
        {
            OnGameStart = false;
            OnTutorial = true;
        });
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The turn's end at once, the game's end three seconds of game time later; reusable, as it runs at every game end.</summary>
    private sealed class EndGameSteps(EventStateManager events) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.Seconds(GameEndDelaySeconds);
            if (index == 0)
            {
                GameDebugLogger.Log_Focus("EndGame");
                events.Dispatch(GameEvents.OnTurnEnd, nameof(EventStateManager));
                return true;
            }

            events.Dispatch(GameEvents.OnGameEnd, nameof(EventStateManager));
            return false;
        }
    }
}
