using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>Which mode is played, its delayed start after every "OnGameRun", its end and result.</summary>
public sealed class GameModeManager : Singleton<GameModeManager>
{
    private const string StartSequenceName = "IE_StartGameMode";

    private readonly StartSteps _start;

    public GameModeManager() => _start = new StartSteps(this);

    public GameModeTypes CurrentGameMode { get; set; }

    /// <summary>Seconds of game time between "OnGameRun" and the start of the mode.</summary>
    public float StartGameModeDelay { get; set; }

    public bool GameModeStarted { get; private set; }

    public GameModeResultTypes GameModeResult { get; private set; }

    public static string GetGameModeName(GameModeTypes mode) => mode switch
    {
        GameModeTypes.Arcade => "Arcade",
        GameModeTypes.Stage => "Stage",
        GameModeTypes.Hell => "Hell",
        _ => string.Empty,
    };

    public void SetCurrentGameMode(GameModeTypes mode) => CurrentGameMode = mode;

    /// <summary>Opens the tutorial screen of a new game; set the mode (and the stage) first.</summary>
    public void InitGameMode()
    {
        // A game left without an end must not make the next one look already started.
        GameModeStarted = false;
        EventStateManager.Instance?.Dispatch(GameEvents.OnTutorial, nameof(GameModeManager));
    }

    public void StartGameMode()
    {
        StopSequence(StartSequenceName);
        StartSequence(StartSequenceName, _start);
    }

    public void EndGameMode(GameModeResultTypes result)
    {
        // A start still waiting for its delay must not start the mode of a game that is over.
        StopSequence(StartSequenceName);
        GameDebugLogger.Log_Focus("Game Mode Ended");
        GameModeResult = result;
        GameModeStarted = false;
        Scene.Messages.SendMessage(this, EventList.GameModeEnded);
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameRun, StartGameMode);
        GameModeResult = GameModeResultTypes.None;
        CurrentGameMode = GameModeTypes.Arcade;
    }

    private void StartMode()
    {
        GameDebugLogger.Log_Focus("IE_StartGameMode");
        GameModeResult = GameModeResultTypes.None;

        // A stage's spawns wait in game time through a pause, so a resumed stage keeps them.
        if (CurrentGameMode == GameModeTypes.Stage && !GameModeStarted)
        {
            if (this.Require(StageModeManager.Instance) is { } stages)
            {
                stages.SetupStage(stages.CurrentStage);
            }
        }
        else if (CurrentGameMode == GameModeTypes.Arcade)
        {
            if (this.Require(EnemyModeManager.Instance) is { } enemies)
            {
                enemies.DeployEnemies();
            }
        }

        GameModeStarted = true;
        Scene.Messages.SendMessage(this, EventList.StartGameMode);
    }

    /// <summary>The delay, then the mode's start; reusable, as it runs at every "OnGameRun".</summary>
    private sealed class StartSteps(GameModeManager modes) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.Seconds(modes.StartGameModeDelay);
            if (index == 0)
            {
                return true;
            }

            modes.StartMode();
            return false;
        }
    }
}
