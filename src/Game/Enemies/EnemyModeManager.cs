using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// The pool of enemy birds: twenty clones parked in a column right of the screen, sent across in
/// score-dependent waves every few seconds in the arcade game, one by one by the stage script in
/// the stage game, and all parked again at game end.
/// </summary>
public sealed class EnemyModeManager : Singleton<EnemyModeManager>
{
    public const string EnemyTemplateName = "Enemy_RegularBird";
    public const int PoolSize = 20;
    public const float ParkingOffsetX = 930f;
    public const float ParkingTopY = 916.7877f;
    public const float ParkingRowStep = 225.326f;
    public const float FirstDeployDelay = 1f;
    public const float DeployTickSeconds = 5f;
    public const float KillerBirdDelay = 6f;
    public static readonly Vector3 ParkedScale = new(-50f, 50f, 255f);

    private const string DeploySequenceName = "IE_DeployEnemies";
    private const string KillerBirdSequenceName = nameof(DeployKillerBird);

    private static readonly float[] SpawnPositionY =
        [921.7877f, 696.4618f, 471.1359f, 245.8101f, 20.48417f, -204.8417f, -430.1676f, -655.4935f, -880.8194f];

    // Candidate pool indices of each spawn area, refilled before every shuffle.
    private readonly int[] _candidates = new int[3];
    private EventStateManager? _eventStateManager;
    private readonly DeploySteps _deploy;

    public EnemyModeManager() => _deploy = new DeploySteps(this);

    /// <summary>The pooled enemy birds, in spawn order; each root carries an <see cref="EnemyAI"/>.</summary>
    public List<SceneObject> Enemies { get; } = [];

    /// <summary>Spawn heights (local y) of the stage game, by spawn place index.</summary>
    public List<float> VerticalSpawnPositions { get; } = [];

    /// <summary>Parent of all pooled enemies.</summary>
    public SceneObject? Enemy_Root { get; set; }

    /// <summary>Enemies in flight from the arcade deploy cycle; never below zero.</summary>
    public int DeployedEnemyAmount { get; private set; }

    /// <summary>Enemies to send per deploy tick, set from the score.</summary>
    public int DeployEnemyAmount { get; private set; }

    /// <summary>Stops a running deploy cycle and starts a new one.</summary>
    public void DeployEnemies()
    {
        StopSequence(DeploySequenceName);
        StartSequence(DeploySequenceName, _deploy);
    }

    /// <summary>Sends one enemy from spawn place <paramref name="positionYIndex"/> as <paramref name="birdType"/>; null when the place does not exist.</summary>
    public EnemyAI? ManualDeployEnemy(int positionYIndex, BirdTypes birdType)
    {
        if (positionYIndex < 0 || positionYIndex >= VerticalSpawnPositions.Count)
        {
            Log.Error($"{nameof(EnemyModeManager)}: there is no spawn place {positionYIndex} (the stage has {VerticalSpawnPositions.Count}).");
            return null;
        }

        if (this.Require(EnemyVariantManager.Instance) is not { } variants)
        {
            return null;
        }

        if (GetAvailableEnemyAI() is not { } enemy)
        {
            Log.Error($"{nameof(EnemyModeManager)}: no enemy is free and the pool cannot grow.");
            return null;
        }

        enemy.CanDeploy = false;
        variants.SetEnemyBirdType(enemy.SceneObject, birdType);
        enemy.Transform.LocalPosition = new Vector3(GetStartingSpawnPositionX(), VerticalSpawnPositions[positionYIndex], 0f);
        MoveEnemy(enemy.SceneObject);
        return enemy;
    }

    public void DeployEnemy(int enemyIndex, int spawnArea)
    {
        var index = enemyIndex;
        while (true)
        {
            if (index < 0 || index >= Enemies.Count || Enemies[index].GetComponent<EnemyAI>() is not { } enemy)
            {
                Log.Error($"{nameof(EnemyModeManager)}: there is no pooled enemy {index}.");
                return;
            }

            // Every examination counts twice, so an enemy is examined once between two resets.
            var trial = enemy.DeployTrial;
            enemy.DeployTrial = trial + 2;
            if (trial >= 2)
            {
                return;
            }

            if (!enemy.CanDeploy)
            {
                index = DetermineEnemyIndexBySpawnArea(spawnArea);
                continue;
            }

            if (EnemyVariantManager.Instance is { } variants && variants.ChangeBirdType())
            {
                variants.SetEnemyBirdType(Enemies[index], (BirdTypes)variants.DetermineBirdTypeIndexes()[0]);
            }

            MoveEnemy(Enemies[index]);
            enemy.CanDeploy = false;
            DeployedEnemyAmount++;
            return;
        }
    }

    /// <summary>One of the area's three candidates: the first after the uneven shuffle.</summary>
    public int DetermineEnemyIndexBySpawnArea(int spawnArea)
    {
        var first = spawnArea switch
        {
            1 => 3,
            2 => 6,
            _ => 0,
        };
        for (var i = 0; i < _candidates.Length; i++)
        {
            _candidates[i] = first + i;
        }

        RandFuncs.Shuffle(Scene.Random, _candidates);
        return _candidates[0];
    }

    /// <summary>4 enemies a tick up to 9 points, 5 up to 19, 6 from 20; a negative score keeps the last amount.</summary>
    public int DetermineDeployEnemyAmount()
    {
        var score = ScoreManager.Instance?.Counter_Score ?? 0;
        if (score >= 20)
        {
            DeployEnemyAmount = 6;
        }
        else if (score >= 10)
        {
            DeployEnemyAmount = 5;
        }
        else if (score >= 0)
        {
            DeployEnemyAmount = 4;
        }

        return DeployEnemyAmount;
    }

    /// <summary>The first parked enemy; when every one flies, the pool grows by one.</summary>
    public EnemyAI? GetAvailableEnemyAI()
    {
        for (var i = 0; i < Enemies.Count; i++)
        {
            if (Enemies[i].GetComponent<EnemyAI>() is { CanDeploy: true } free)
            {
                return free;
            }
        }

        var index = Enemies.Count;
        if (EE.InstantiateSceneObjectFromResource(EnemyTemplateName, Enemies, Vector3.Zero, Quaternion.Identity, Enemy_Root) is not { } clone)
        {
            return null;
        }

        // A grown clone parks in the column like the others, not at the origin in plain view.
        var enemy = clone.GetComponent<EnemyAI>();
        if (enemy is not null)
        {
            enemy.StartPosition = ParkingPlace(index);
        }

        return enemy;
    }

    public void MoveEnemy(SceneObject target)
    {
        if (EnemyAIManager.Instance is not { } flights || target.GetComponent<EnemyAI>() is not { } enemy)
        {
            Log.Error($"{nameof(EnemyModeManager)}: '{target.Name}' cannot fly (no {nameof(EnemyAIManager)} or no {nameof(EnemyAI)}).");
            return;
        }

        flights.SetMovementPatternAndMoveEnemy(target, enemy.MovementPattern);
    }

    /// <summary>Kills the target's position, rotation and scale tweens; no completion runs.</summary>
    public void StopEnemy(SceneObject target) => Scene.Tweens.KillTarget(target.Transform);

    /// <summary>Returns a flown or interrupted enemy to its parking place, dark and free.</summary>
    public void ResetEnemy(SceneObject target)
    {
        if (target.GetComponent<EnemyAI>() is not { } enemy)
        {
            Log.Error($"{nameof(EnemyModeManager)}: '{target.Name}' is not an enemy bird.");
            return;
        }

        StopEnemy(target);
        enemy.Reassemble();
        target.Transform.LocalPosition = enemy.StartPosition;
        EnemyVariantManager.Instance?.SetEnemyBirdType(target, BirdTypes.None);
        if (!enemy.CanDeploy && DeployedEnemyAmount > 0)
        {
            DeployedEnemyAmount--;
        }

        enemy.CanDeploy = true;
        enemy.DeployTrial = 0;
        enemy.Flight.Clear();
    }

    /// <summary>After a while, flies the given enemy at the player bird's height.</summary>
    public void DeployKillerBird(SceneObject killerBird)
    {
        StopSequence(KillerBirdSequenceName);
        StartSequence(KillerBirdSequenceName, IE_DeployKillerBird(killerBird));
    }

    /// <summary>The parking column's x.</summary>
    public static float GetStartingSpawnPositionX() => CameraPoint().X + ParkingOffsetX;

    /// <summary>The stage spawn height of a place; 0, and an error in the log, for a place that does not exist.</summary>
    public float GetSpawnPositionY_X(int index)
    {
        if (index < 0 || index >= VerticalSpawnPositions.Count)
        {
            Log.Error($"{nameof(EnemyModeManager)}: there is no spawn place {index}.");
            return 0f;
        }

        return VerticalSpawnPositions[index];
    }

    /// <summary>The nine spawn heights, top down; 0 for any other index.</summary>
    public static float GetSpawnPositionY(int index) => index >= 0 && index < SpawnPositionY.Length ? SpawnPositionY[index] : 0f;

    protected override void OnStart()
    {
        _eventStateManager = this.Require(EventStateManager.Instance);
        if (_eventStateManager is null)
        {
            return;
        }

        _eventStateManager.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        _eventStateManager.AddListener(GameEvents.OnGameEnd, On_GameEnd);
        SpawnEnemies();
    }

    /// <summary>
    /// The point the parking place is measured from. The offsets are measured from the view's
    /// centre: in this world the view's corner lies 540 × 960 units out, which would lift the top
    /// four rows off the screen.
    /// </summary>
    private static Vector3 CameraPoint() => Utility.GetCameraRelativePos(0.5f, 0.5f);

    private static Vector3 ParkingPlace(int row)
    {
        var c = CameraPoint();
        return new Vector3(c.X + ParkingOffsetX, c.Y + ParkingTopY - ParkingRowStep * row, 0f);
    }

    private void SpawnEnemies()
    {
        EE.InstantiateFromResource(EnemyTemplateName, PoolSize, Enemies, null, Quaternion.Identity, Vector3.Zero);
        for (var i = 0; i < Enemies.Count; i++)
        {
            var clone = Enemies[i];
            if (clone.GetComponent<EnemyAI>() is not { } enemy)
            {
                Log.Error($"{nameof(EnemyModeManager)}: the template '{EnemyTemplateName}' has no {nameof(EnemyAI)}.");
                return;
            }

            if (Enemy_Root is not null)
            {
                clone.Transform.SetParent(Enemy_Root.Transform);
            }

            // The last clone waits at the height of row 1.
            clone.Transform.LocalPosition = ParkingPlace(i == PoolSize - 1 ? 1 : i);
            enemy.StartPosition = clone.Transform.LocalPosition;
            enemy.MoveArea = i switch
            {
                <= 2 => MoveAreas.Top,
                <= 5 => MoveAreas.Mid,
                <= 8 => MoveAreas.Bottom,
                10 => MoveAreas.None,
                _ => enemy.MoveArea,
            };
            clone.Transform.LocalScale = ParkedScale;
        }

        // At every game end each clone's pieces fly home with a move and a turn, twice over (the
        // enemy's own end and the pool's reset each send it), and it pops in, while the up to two
        // tweens of a flight it was on are killed but not yet handed back: made now, so no game end
        // costs more than another, however many enemies were flying.
        var pieces = 0;
        for (var i = 0; i < Enemies.Count; i++)
        {
            if (Enemies[i].GetComponent<EnemyAI>() is { } enemy)
            {
                pieces += enemy.body_parts.Count + enemy.BirdPartItems.Count;
            }
        }

        Scene.Tweens.ReserveTransformTweens(4 * pieces + 3 * Enemies.Count);
    }

    // A cycle left waiting for its next tick would wake in the next game and send a wave before its start delay.
    private void On_TurnEnd() => StopSequence(DeploySequenceName);

    private void On_GameEnd()
    {
        for (var i = 0; i < Enemies.Count; i++)
        {
            ResetEnemy(Enemies[i]);
        }
    }

    private void DeployWave()
    {
        DetermineDeployEnemyAmount();
        var area = 1;
        for (var i = 0; i < DeployEnemyAmount; i++)
        {
            if (DeployEnemyAmount >= DeployedEnemyAmount)
            {
                DeployEnemy(DetermineEnemyIndexBySpawnArea(area), area);
                area = area == 3 ? 0 : area + 1;
            }
        }
    }

    private IEnumerator<Wait> IE_DeployKillerBird(SceneObject killerBird)
    {
        yield return Wait.Seconds(KillerBirdDelay);
        if (_eventStateManager is not { OnGameRun: true })
        {
            yield break;
        }

        if (CharacterManager.Instance?.Player is { } player)
        {
            // The player's height, taken into the enemy's own frame.
            var local = killerBird.Transform.LocalPosition;
            var parent = killerBird.Transform.Parent;
            var height = parent is null ? player.Transform.Position.Y : parent.InverseTransformPoint(player.Transform.Position).Y;
            killerBird.Transform.LocalPosition = new Vector3(local.X, height, local.Z);
        }

        MoveEnemy(killerBird);
        yield return Wait.Seconds(KillerBirdDelay);
    }

    /// <summary>A wave every few seconds while the game runs, the first after a second; reusable, as it starts in every game.</summary>
    private sealed class DeploySteps(EnemyModeManager enemies) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            if (index == 0)
            {
                wait = Wait.Seconds(FirstDeployDelay);
                return true;
            }

            wait = Wait.Seconds(DeployTickSeconds);
            if (enemies._eventStateManager is not { OnGameRun: true })
            {
                return false;
            }

            enemies.DeployWave();
            GoTo(1);
            return true;
        }
    }
}
