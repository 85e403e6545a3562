using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Flow;

/// <summary>The scripted enemy sequences of the stage game and the rule that wins a stage.</summary>
public sealed class StageModeManager : Singleton<StageModeManager>
{
    public const float TrackIntervalSeconds = 3f;
    private const string TrackSequenceName = "IE_TrackMode";
    private const string SpawnSequencePrefix = "IE_StageSpawn_";

    private readonly List<string> _spawnSequences = [];

    public int CurrentStage { get; set; }

    public int UnlockedStage { get; set; }

    public int MaximumStageAmount { get; private set; }

    /// <summary>Enemies of the current stage that have left the screen to the left.</summary>
    public int CurrentBirdCounter { get; set; }

    /// <summary>Seconds between consecutive sequences of a stage.</summary>
    public int SpawnSequenceDelay { get; set; } = 2;

    public List<StageSequenceList> StageSequenceLists { get; } = [];

    /// <summary>Deploys one enemy when a scheduled spawn comes due; the scene connects it to the enemy deployment.</summary>
    public Action<int, BirdTypes>? DeployEnemy { get; set; }

    /// <summary>Schedules every spawn of the stage and counts its birds.</summary>
    public void SetupStage(int stageIndex)
    {
        GameDebugLogger.Log_Focus("SetupStage");
        if (stageIndex < 0 || stageIndex >= StageSequenceLists.Count)
        {
            Log.Error($"{nameof(StageModeManager)}: there is no stage {stageIndex}.");
            return;
        }

        var stage = StageSequenceLists[stageIndex];
        var total = 0;
        for (var i = 0; i < stage.StageSequences.Count; i++)
        {
            var sequence = stage.StageSequences[i];
            var delay = sequence.SpawnDelay + (i * SpawnSequenceDelay + 1);
            foreach (var place in sequence.SpawnPlaceIndex.Split(','))
            {
                SetupStageSequence(delay, int.Parse(place, System.Globalization.CultureInfo.InvariantCulture), sequence.BirdType);
                total++;
            }
        }

        stage.BirdCounter = total;
    }

    public void SetupStageSequence(float delay, int spawnPlaceIndex, BirdTypes birdType)
    {
        var name = SpawnSequencePrefix + _spawnSequences.Count;
        _spawnSequences.Add(name);
        StartSequence(name, IE_Spawn(delay, spawnPlaceIndex, birdType));
    }

    public void TrackMode()
    {
        StopSequence(TrackSequenceName);
        StartSequence(TrackSequenceName, IE_TrackMode());
    }

    protected override void OnStart()
    {
        Scene.Messages.AddListener(this, EventList.StartGameMode, OnStartGameMode);
        Scene.Messages.AddListener(this, EventList.GameModeEnded, OnGameModeEnded);
        MaximumStageAmount = StageSequenceLists.Count;
    }

    private void OnStartGameMode(Message message)
    {
        if (GameModeManager.Instance is { CurrentGameMode: GameModeTypes.Stage })
        {
            TrackMode();
        }
    }

    private void OnGameModeEnded(Message message)
    {
        if (GameModeManager.Instance is not { CurrentGameMode: GameModeTypes.Stage } modes)
        {
            return;
        }

        StopSequence(TrackSequenceName);
        for (var i = 0; i < _spawnSequences.Count; i++)
        {
            StopSequence(_spawnSequences[i]);
        }

        _spawnSequences.Clear();
        CurrentBirdCounter = 0;

        // Only a won stage opens the next one.
        if (modes.GameModeResult == GameModeResultTypes.Win
            && CurrentStage == UnlockedStage
            && CurrentStage < MaximumStageAmount - 1)
        {
            UnlockedStage = CurrentStage + 1;
            StageProgressChanged?.Invoke();
        }
    }

    /// <summary>Raised when <see cref="UnlockedStage"/> grows, so the progress can be stored.</summary>
    public event Action? StageProgressChanged;

    private IEnumerator<Wait> IE_Spawn(float delay, int spawnPlaceIndex, BirdTypes birdType)
    {
        yield return Wait.Seconds(delay);
        if (EventStateManager.Instance is { OnGameRun: true } or { OnTurnStart: true })
        {
            DeployEnemy?.Invoke(spawnPlaceIndex, birdType);
        }
    }

    private IEnumerator<Wait> IE_TrackMode()
    {
        GameDebugLogger.Log_Focus("IE_TrackMode");
        while (true)
        {
            // A turn the player bird's death has ended stays lost.
            if (EventStateManager.Instance is { OnTurnEnd: true })
            {
                yield break;
            }

            var stage = CurrentStage >= 0 && CurrentStage < StageSequenceLists.Count ? StageSequenceLists[CurrentStage] : null;
            if (stage is not null && CurrentBirdCounter >= stage.BirdCounter)
            {
                EventStateManager.Instance?.EndGame();
                GameModeManager.Instance?.EndGameMode(GameModeResultTypes.Win);
                yield break;
            }

            yield return Wait.Seconds(TrackIntervalSeconds);
        }
    }
}

/// <summary>One stage: its sequences and the number of birds they spawn (counted at set-up).</summary>
public sealed class StageSequenceList
{
    public int BirdCounter { get; set; }

    public List<StageSequence> StageSequences { get; } = [];
}

/// <summary>One wave of a stage: spawn place indices separated by commas, the bird kind and a delay.</summary>
public sealed record StageSequence(string SpawnPlaceIndex, BirdTypes BirdType, float SpawnDelay);
