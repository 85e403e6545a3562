using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// The fixed-list enemy scheme: birds placed in the scene, each given one of four bands, that
/// start cycling at turn start and one by one as the score rises, and are disabled at game end.
/// The shipped scene places none (the pooled waves are the game); with an empty list every step
/// does nothing.
/// </summary>
public sealed class EnemyManager : Component
{
    public const int StartingDeployAmount = 4;
    public const float DeathWait = 3f;
    private const float ReactivateWait = 0.1f;

    // Area and upper speed of enemies 0 to 8; the lower speed stays 2.
    private static readonly int[] AssignedAreas = [0, 1, 2, 3, 2, 1, 0, 3, 1];
    private static readonly float[] MaxSpeeds = [3f, 3f, 3f, 3f, 2.8f, 2.7f, 2.6f, 2.5f, 2.4f];

    // Scores at which enemies 4 to 8 join.
    private static readonly int[] DifficultyScores = [5, 10, 15, 20, 25];

    [ThreadStatic]
    private static EnemyManager? _instance;

    private EventStateManager? _eventStateManager;
    private float _moveSpeed_Min;
    private int _activations;

    /// <summary>The one manager, set when it is created.</summary>
    public static EnemyManager? I => _instance;

    /// <summary>The fixed-list enemies; each carries <see cref="EnemyWisdom"/>. The scheme needs at least nine.</summary>
    public List<SceneObject> Enemy { get; } = [];

    /// <summary>How many enemies from the front of the list start at turn start.</summary>
    public int DeployAmount { get; private set; }

    public void ActivateEnemy(SceneObject target)
    {
        if (target.GetComponent<EnemyWisdom>() is not { } wisdom)
        {
            Log.Error($"{nameof(EnemyManager)}: '{target.Name}' has no {nameof(EnemyWisdom)}.");
            return;
        }

        target.SetActive(true);
        wisdom.canDeploy = true;
        wisdom.moveLimitation = 0;

        // Each activation runs its own first cycles, beside any still running.
        _activations++;
        var suffix = _activations.ToString(CultureInfo.InvariantCulture);
        Scene.Sequences.Start(this, nameof(EnemyWisdom.Fly_Animation) + suffix, wisdom.Fly_Animation());
        Scene.Sequences.Start(this, nameof(EnemyWisdom.MoveCycle) + suffix, wisdom.MoveCycle());
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the enemy manager's API, called through EnemyManager.I.")]
    public void DisableEnemy(SceneObject target)
    {
        var position = target.Transform.LocalPosition;
        target.Transform.LocalPosition = new Vector3(EnemyWisdom.PlacementX, 0f, position.Z);
        if (target.GetComponent<EnemyWisdom>() is { } wisdom)
        {
            wisdom.canDeploy = false;
        }

        target.SetActive(false);
    }

    /// <summary>At scores 5, 10, 15, 20 and 25 one more enemy (4 to 8) joins.</summary>
    public void Increase_Difficulty()
    {
        var score = ScoreManager.Instance?.Counter_Score ?? 0;
        for (var i = 0; i < DifficultyScores.Length; i++)
        {
            var index = i + StartingDeployAmount;
            if (score == DifficultyScores[i] && index < Enemy.Count)
            {
                ActivateEnemy(Enemy[index]);
            }
        }
    }

    /// <summary>Explodes the enemy, and after a while puts it back and starts it again.</summary>
    public IEnumerator<Wait> DeathSequence(SceneObject target)
    {
        var wisdom = target.GetComponent<EnemyWisdom>();
        wisdom?.ExplodeSelf();
        yield return Wait.Seconds(DeathWait);
        DisableEnemy(target);
        yield return Wait.Seconds(ReactivateWait);
        ActivateEnemy(target);
        wisdom?.RecoverSelf();
    }

    protected override void OnCreate()
    {
        _instance = this;
        for (var i = 0; i < Enemy.Count; i++)
        {
            var transform = Enemy[i].Transform;
            var position = transform.LocalPosition;
            transform.LocalPosition = new Vector3(position.X, position.Y, 1f + 0.4f * i);
            Enemy[i].Name = "Enemy_RegularBird (Clone) " + i.ToString(CultureInfo.InvariantCulture);
        }

        _eventStateManager = EventStateManager.Instance;
    }

    protected override void OnStart()
    {
        if (this.Require(_eventStateManager) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        events.AddListener(GameEvents.OnGameEnd, On_GameEnd);
        _moveSpeed_Min = 2f;
        DeployAmount = StartingDeployAmount;
        for (var i = 0; i < Enemy.Count && i < AssignedAreas.Length; i++)
        {
            if (Enemy[i].GetComponent<EnemyWisdom>() is not { } wisdom)
            {
                continue;
            }

            wisdom.AssignedAreaIndex = AssignedAreas[i];
            wisdom.MoveSpeed_Max = MaxSpeeds[i];
            if (i >= StartingDeployAmount)
            {
                wisdom.MoveSpeed_Min = _moveSpeed_Min;
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private void On_TurnStart()
    {
        for (var i = 0; i < Enemy.Count; i++)
        {
            Enemy[i].SetActive(true);
        }

        for (var i = 0; i < DeployAmount && i < Enemy.Count; i++)
        {
            ActivateEnemy(Enemy[i]);
        }

        if (Enemy.Count > 0)
        {
            ActivateEnemy(Enemy[^1]);
        }
    }

    private void On_GameEnd()
    {
        for (var i = 0; i < Enemy.Count; i++)
        {
            DisableEnemy(Enemy[i]);
        }
    }
}
