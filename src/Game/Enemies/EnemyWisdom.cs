using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// A bird of the fixed-list enemy scheme: it is re-placed at a random height of its band every
/// few seconds, flaps, and can be exploded and put back together.
/// </summary>
public sealed class EnemyWisdom : Component
{
    public const int Areas = 4;
    public const float PlacementX = 20f;
    private const float FlapHalfCycle = 0.8f;
    private const float CycleDelay = 0.1f;

    private EventStateManager? _eventStateManager;
    private float _delayTime;
    private float _moveTime;

    public enum body_parts_name
    {
        body = 0,
        mouth = 1,
        tail = 2,
        leg_left = 3,
        leg_right = 4,
        wing_lower = 5,
        wing_upper = 6,
        eye = 7,
    }

    /// <summary>The bird takes part in the move cycle.</summary>
    public bool canDeploy { get; set; }

    /// <summary>Set when the player bird touched it.</summary>
    public bool isTriggered { get; private set; }

    public float Movable_Y { get; private set; }

    public float Movable_TopY { get; private set; }

    public float Movable_BotY { get; private set; }

    public int AreaDivision { get; private set; }

    public List<float> MovableArea_Top { get; } = [];

    public List<float> MovableArea_Bot { get; } = [];

    public int AssignedAreaIndex { get; set; }

    public SceneObject? wing_upper { get; set; }

    public SceneObject? wing_lower { get; set; }

    /// <summary>The body parts, index = <see cref="body_parts_name"/>.</summary>
    public List<SceneObject> body_parts { get; } = [];

    public List<Vector3> body_parts_localpos { get; } = [];

    public List<Vector3> body_parts_localrot { get; } = [];

    public bool isExploded { get; private set; }

    /// <summary>Move-cycle counter, capped at 2.</summary>
    public int moveLimitation { get; set; }

    public float MoveSpeed_Min { get; set; }

    public float MoveSpeed_Max { get; set; }

    /// <summary>Re-places the bird at a random height of its area; the last bird of the list at the player's height.</summary>
    public void DetermineStartingPosition()
    {
        if (AssignedAreaIndex < 0 || AssignedAreaIndex >= MovableArea_Top.Count)
        {
            Log.Error($"{nameof(EnemyWisdom)}: '{SceneObject.Name}' has no area {AssignedAreaIndex}.");
            return;
        }

        var y = Scene.Random.Range(MovableArea_Top[AssignedAreaIndex], MovableArea_Bot[AssignedAreaIndex]);
        var list = EnemyManager.I?.Enemy;
        if (list is { Count: > 0 } && list[^1] == SceneObject && CharacterManager.Instance?.Player is { } player)
        {
            y = player.Transform.LocalPosition.Y;
        }

        Transform.LocalPosition = new Vector3(PlacementX, y, Transform.LocalPosition.Z);
    }

    /// <summary>One flap; starts the next while the bird is shown and whole.</summary>
    public IEnumerator<Wait> Fly_Animation()
    {
        if (CanFlap)
        {
            wing_lower?.SetActive(false);
            wing_upper?.SetActive(true);
        }

        yield return Wait.Seconds(FlapHalfCycle);
        if (CanFlap)
        {
            wing_upper?.SetActive(false);
            wing_lower?.SetActive(true);
        }

        yield return Wait.Seconds(FlapHalfCycle);
        if (CanFlap)
        {
            StartSequence(nameof(Fly_Animation), Fly_Animation());
        }
    }

    /// <summary>Re-places the bird, waits 1 to 3 s plus its move time, and starts the next cycle while the game runs.</summary>
    public IEnumerator<Wait> MoveCycle()
    {
        yield return Wait.Seconds(CycleDelay);
        if (moveLimitation < 2)
        {
            moveLimitation++;
        }

        if (!MayMove)
        {
            yield break;
        }

        DetermineStartingPosition();
        _delayTime = Scene.Random.Range(1, 4);
        yield return Wait.Seconds(_delayTime);
        _moveTime = Scene.Random.Range(MoveSpeed_Min, MoveSpeed_Max);
        yield return Wait.Seconds(_moveTime + CycleDelay);
        if (MayMove)
        {
            StartSequence(nameof(MoveCycle), MoveCycle());
        }
    }

    /// <summary>Throws every shown part up and sideways; hidden parts draw nothing.</summary>
    public void ExplodeSelf()
    {
        isExploded = true;
        for (var i = 0; i < body_parts.Count; i++)
        {
            var part = body_parts[i];
            if (!part.ActiveSelf)
            {
                continue;
            }

            var dx = Scene.Random.Range(-15, 15);
            var dy = Scene.Random.Range(20, 30);
            if (part.GetComponent<RigidBody2D>() is { } body)
            {
                body.IsKinematic = false;
                body.GravityScale = 1f;
                body.Velocity = new Vector2(dx, dy);
                body.AngularVelocity = dx;
            }
        }
    }

    /// <summary>Puts every shown part back at once.</summary>
    public void RecoverSelf()
    {
        isExploded = false;
        for (var i = 0; i < body_parts.Count; i++)
        {
            var part = body_parts[i];
            if (!part.ActiveSelf)
            {
                continue;
            }

            if (part.GetComponent<RigidBody2D>() is { } body)
            {
                body.IsKinematic = true;
                body.GravityScale = 0f;
                body.Velocity = Vector2.Zero;
                body.AngularVelocity = 0f;
            }

            if (i < body_parts_localpos.Count)
            {
                part.Transform.LocalPosition = body_parts_localpos[i];
                part.Transform.LocalEulerAngles = body_parts_localrot[i];
            }
        }
    }

    /// <summary>The player bird touched this bird: it stops the cycles it restarted itself.</summary>
    public void TrackTarget(Collider body)
    {
        if (CharacterManager.Instance?.Player is { } player && body.SceneObject == player)
        {
            Log.Info("collided player.");
            isTriggered = true;
            Scene.Sequences.StopAll(this);
        }
    }

    protected override void OnCreate()
    {
        MoveSpeed_Min = 2f;
        MoveSpeed_Max = 3f;
        for (var i = 0; i < body_parts.Count; i++)
        {
            body_parts_localpos.Add(body_parts[i].Transform.LocalPosition);
            body_parts_localrot.Add(body_parts[i].Transform.LocalEulerAngles);
        }

        _eventStateManager = EventStateManager.Instance;
    }

    protected override void OnStart()
    {
        if (body_parts.Count == 0)
        {
            Log.Error($"{nameof(EnemyWisdom)}: '{SceneObject.Name}' has no body parts.");
            return;
        }

        EE.CalcPosYLimitation(body_parts[(int)body_parts_name.body], out var top, out var bottom, out var movable);
        Movable_TopY = top;
        Movable_BotY = bottom;
        Movable_Y = movable;
        AreaDivision = Areas;
        var step = Movable_Y / Areas;
        for (var i = 0; i < Areas; i++)
        {
            MovableArea_Top.Add(Movable_TopY - step * i);
            MovableArea_Bot.Add(Movable_TopY - step * i - step);
        }
    }

    protected override void OnTriggerEnter(Collider other) => TrackTarget(other);

    private bool CanFlap => SceneObject.ActiveInHierarchy && !isExploded;

    private bool MayMove => canDeploy && SceneObject.ActiveInHierarchy && moveLimitation > 0 && _eventStateManager is { OnGameRun: true };
}
