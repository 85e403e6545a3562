using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Bench;

/// <summary>
/// What a playing game does besides its steady work, every frame: starts a tween on one of the
/// decor objects (each kind in turn) and now and then kills one half-way, restarts a timed
/// sequence by name while it runs and stops another, and every few frames makes a new object
/// (drawn, with a trigger and a sequence of its own) and destroys the oldest.
/// </summary>
internal sealed class Churn(IReadOnlyList<SceneObject> decor) : Component
{
    public const int SpawnEvery = 4;
    public const int Spawned = 24;
    public const int KillEvery = 7;
    public const int StopEvery = 5;
    private const int TweenKinds = 8;

    private readonly SceneObject?[] _spawned = new SceneObject?[Spawned];
    private readonly List<Blinker> _blinkers = [];
    private Action _onTweenDone = null!;
    private Func<float> _getScale = null!;
    private Action<float> _setScale = null!;
    private int _frame;
    private int _nextSpawn;
    private Transform _scaled = null!;

    /// <summary>Bytes the objects made so far took to make: the price of an object, not of a frame.</summary>
    public long MadeBytes { get; private set; }

    public long TweensStarted { get; private set; }

    public long TweensDone { get; private set; }

    public long SequencesRestarted { get; private set; }

    public long ObjectsMade { get; private set; }

    /// <summary>Gives each decor object a blinking sequence to be restarted.</summary>
    protected override void OnCreate()
    {
        _onTweenDone = () => TweensDone++;
        _getScale = () => _scaled.LocalScale.X;
        _setScale = s => _scaled.LocalScale = new Vector3(s, s, 1f);
        for (var i = 0; i < decor.Count; i += 3)
        {
            _blinkers.Add(decor[i].AddComponent<Blinker>());
        }
    }

    protected override void OnUpdate()
    {
        _frame++;
        StartTween();
        RestartSequence();
        if (_frame % SpawnEvery == 0)
        {
            Respawn();
        }
    }

    private void StartTween()
    {
        var tweens = Scene.Tweens;
        var target = decor[_frame * 7 % decor.Count];
        var transform = target.Transform;
        var duration = 0.2f + _frame % 5 * 0.1f;
        var tween = (_frame % TweenKinds) switch
        {
            0 => tweens.LocalMove(transform, transform.LocalPosition + new Vector3(20f, -10f, 0f), duration),
            1 => tweens.Rotate(transform, new Vector3(0f, 0f, _frame % 360), duration),
            2 => tweens.PunchScale(transform, new Vector3(0.3f), duration, 6),
            3 => tweens.Shake(transform, duration, 8f, random: Scene.Random),
            4 => tweens.Jump(transform, transform.Position, 30f, 1, duration),
            5 => tweens.Fade(target.GetComponent<ShapeDrawing>()!, _frame % 2 == 0 ? 0.4f : 1f, duration),
            6 => tweens.ColorTo(target.GetComponent<ShapeDrawing>()!, _frame % 2 == 0 ? Color.White : Color.Black, duration),
            _ => ScaleValue(tweens, transform, duration),
        };
        tween.SetEase(Ease.OutBack).OnComplete(_onTweenDone).SetRecyclable();
        TweensStarted++;

        if (_frame % KillEvery == 0)
        {
            tweens.KillTarget(decor[(_frame - 3) * 7 % decor.Count].Transform);
        }
    }

    private Tween ScaleValue(TweenRunner tweens, Transform transform, float duration)
    {
        _scaled = transform;
        return tweens.To(transform, _getScale, _setScale, 1f + _frame % 3 * 0.1f, duration);
    }

    private void RestartSequence()
    {
        _blinkers[_frame % _blinkers.Count].Blink();
        SequencesRestarted++;
        if (_frame % StopEvery == 0)
        {
            _blinkers[(_frame + _blinkers.Count / 2) % _blinkers.Count].StopBlinking();
        }
    }

    private void Respawn()
    {
        var slot = _nextSpawn;
        _nextSpawn = (_nextSpawn + 1) % Spawned;
        _spawned[slot]?.Destroy();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var spark = Scene.CreateObject("spark");
        spark.Transform.Position = new Vector3(Scene.Random.Range(-450f, 450f), Scene.Random.Range(-850f, 850f), 0f);
        spark.AddComponent<ShapeDrawing>().AddCircle(Vector2.Zero, 12f, Color.White);
        spark.AddComponent(new CircleCollider2D { Radius = 12f, IsTrigger = true });
        spark.AddComponent<Blinker>();
        MadeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        ObjectsMade++;
        _spawned[slot] = spark;
    }
}

/// <summary>Blinks its drawing a few times on a timed sequence; restarted by name while it blinks.</summary>
internal sealed class Blinker : Component
{
    public const string SequenceName = "blink";

    private BlinkSteps _steps = null!;

    public void Blink() => StartSequence(SequenceName, _steps);

    public void StopBlinking() => StopSequence(SequenceName);

    protected override void OnCreate() => _steps = new BlinkSteps(GetComponent<ShapeDrawing>()!);

    protected override void OnStart() => Blink();

    private sealed class BlinkSteps(ShapeDrawing drawing) : SequenceSteps
    {
        private const int Blinks = 3;

        protected override bool Run(int index, out Wait wait)
        {
            drawing.Tint = drawing.Tint.WithAlpha(index % 2 == 0 ? 0.5f : 1f);
            wait = index % 2 == 0 ? Wait.Seconds(0.05f) : Wait.NextFrame;
            return index < Blinks * 2;
        }

        protected override void OnStopped() => drawing.Tint = drawing.Tint.WithAlpha(1f);
    }
}
