using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// Flies a pooled enemy across the screen along its movement pattern, on local x only (it keeps
/// its height), and hands it back to the pool when the flight is over.
/// </summary>
public sealed class EnemyAIManager : Singleton<EnemyAIManager>
{
    public const float ExitX = -1000f;
    public const float ShortStopX = 0f;
    public const float ForthX = -300f;
    public const float BackX = 300f;

    /// <summary>The duration drawn for the latest flight; later legs of a forth-and-back flight read it when they start.</summary>
    public float MoveDuration { get; private set; }

    public void SetMovementPatternAndMoveEnemy(SceneObject target, MovementPatterns movementPattern)
    {
        if (target.GetComponent<EnemyAI>() is not { } enemy)
        {
            Log.Error($"{nameof(EnemyAIManager)}: '{target.Name}' is not an enemy bird.");
            return;
        }

        var transform = target.Transform;
        var now = Clock.Time;
        var x = transform.LocalPosition.X;
        switch (movementPattern)
        {
            case MovementPatterns.Linear:
                MoveDuration = Scene.Random.Range(5f, 5.5f);
                enemy.Flight.SetLeg(0, new FlightLeg(now, MoveDuration, x, ExitX));
                Scene.Tweens.LocalMoveX(transform, ExitX, MoveDuration).OnComplete(enemy.EndFlight).SetRecyclable();
                break;
            case MovementPatterns.ShortStop:
                MoveDuration = Scene.Random.Range(5.5f, 10.5f);
                var third = MoveDuration / 3f;
                enemy.Flight.SetLeg(0, new FlightLeg(now, third, x, ShortStopX));
                enemy.Flight.SetLeg(1, new FlightLeg(now + third, third, ShortStopX, ExitX));
                Scene.Tweens.LocalMoveX(transform, ShortStopX, third).SetRecyclable();
                Scene.Tweens.LocalMoveX(transform, ExitX, third).SetDelay(third).OnComplete(enemy.EndFlight).SetRecyclable();
                break;
            case MovementPatterns.ForthAndBack:
                MoveDuration = Scene.Random.Range(8.5f, 10.5f);
                enemy.Flight.SetLeg(0, new FlightLeg(now, MoveDuration / 3f, x, ForthX));
                PlanForthAndBack(enemy, 1, now + MoveDuration / 3f);
                Scene.Tweens.LocalMoveX(transform, ForthX, MoveDuration / 3f).OnComplete(enemy.TurnBack).SetRecyclable();
                break;
            default:
                Log.Error($"{nameof(EnemyAIManager)}: there is no movement pattern {(int)movementPattern}.");
                break;
        }
    }

    /// <summary>Second leg of a forth-and-back flight: turn round and fly back to the right.</summary>
    internal void TurnBack(EnemyAI enemy)
    {
        Flip(enemy.Transform);
        PlanForthAndBack(enemy, 1, Clock.Time);
        Scene.Tweens.LocalMoveX(enemy.Transform, BackX, MoveDuration / 3f).OnComplete(enemy.TurnAgain).SetRecyclable();
    }

    /// <summary>Last leg of a forth-and-back flight: turn round again and leave to the left.</summary>
    internal void TurnAgain(EnemyAI enemy)
    {
        Flip(enemy.Transform);
        PlanForthAndBack(enemy, 2, Clock.Time);
        Scene.Tweens.LocalMoveX(enemy.Transform, ExitX, MoveDuration / 3f).OnComplete(enemy.EndFlight).SetRecyclable();
    }

    private static void Flip(Transform transform)
    {
        var scale = transform.LocalScale;
        scale.X = -scale.X;
        transform.LocalScale = scale;
    }

    // The legs not yet flown are planned with the duration drawn last; they are replanned as they start.
    private void PlanForthAndBack(EnemyAI enemy, int fromLeg, double start)
    {
        var third = MoveDuration / 3f;
        if (fromLeg <= 1)
        {
            enemy.Flight.SetLeg(1, new FlightLeg(start, third, ForthX, BackX));
            start += third;
        }

        enemy.Flight.SetLeg(2, new FlightLeg(start, third, BackX, ExitX));
    }
}
