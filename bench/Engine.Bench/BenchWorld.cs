/*
 * Builds the scene whose frames the benchmark times and counts what happens in it. The BenchWorld
 * constructor does all the set-up in one pass from a seeded random source: colliding objects, then
 * decor groups, then the tweens, sequences and Churn that work on the decor list. From then on the
 * components act through engine callbacks as frames run, and keep running totals. Work gathers the
 * totals into a WorldWork, and Since subtracts an earlier reading from a later one.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Bench;

/// <summary>
/// A busy headless scene: 300 drawn objects, 40 colliders (20 moving bodies through 20 static
/// triggers), 100 endless yoyo tweens and 100 endless sequences of short waits, and the
/// <see cref="Churn"/> of a playing game; or, as the floor, the same host with an empty scene.
/// </summary>
internal sealed class BenchWorld
{
    /// <summary>
    /// Includes the 40 colliders, so 260 objects are decor. Tweens and Sequences both index the
    /// decor list and must not exceed its length.
    /// </summary>
    public const int Objects = 300;
    public const int MovingColliders = 20;
    public const int StaticColliders = 20;
    public const int Tweens = 100;
    public const int Sequences = 100;

    /// <summary>
    /// Five eases against four tween kinds: the pairing repeats only after 20 tweens, so 100 tweens
    /// cover each pair five times.
    /// </summary>
    private static readonly Ease[] Eases = [Ease.Linear, Ease.OutBack, Ease.InOutQuad, Ease.OutQuad, Ease.InOutSine];

    /// <summary>
    /// Filled by the constructor only, so that Work can sum the totals without searching the scene.
    /// </summary>
    private readonly List<TriggerCounter> _counters = [];
    private readonly List<Flapper> _flappers = [];

    public BenchWorld(int seed, bool empty = false)
    {
        Host = new HeadlessHost(seed);
        if (empty)
        {
            // Leaves both lists empty and Churn null, which Work reads as zero counts.
            return;
        }

        var scene = Host.Scene;
        scene.Physics.Gravity = Vector2.Zero;
        var random = scene.Random;

        // The order of the random draws is part of the set-up: a draw added or moved here changes
        // the values that all later objects get from the same seed.
        for (var i = 0; i < MovingColliders; i++)
        {
            var obj = NewDrawn($"body{i}", null, i);
            obj.Transform.Position = new Vector3(random.Range(-450f, 450f), random.Range(-850f, 850f), 0f);
            var body = obj.AddComponent<RigidBody2D>();
            body.GravityScale = 0f;
            body.Velocity = new Vector2(random.Range(-400f, 400f), random.Range(-400f, 400f));
            obj.AddComponent(new CircleCollider2D { Radius = 30f });
            // Bouncer looks up the RigidBody2D in its OnCreate, so the body has to be added before
            // it.
            obj.AddComponent<Bouncer>();
            _counters.Add(obj.AddComponent<TriggerCounter>());
        }

        for (var i = 0; i < StaticColliders; i++)
        {
            var obj = NewDrawn($"gate{i}", null, i);
            // Five columns by four rows, with integer division picking the row: gate 7 is column
            // 2, row 1, at (0, -300).
            obj.Transform.Position = new Vector3(-400f + i % 5 * 200f, -800f + i / 5 * 500f, 0f);
            obj.AddComponent(new BoxCollider2D { Size = new Vector2(120f, 300f), IsTrigger = true });
            _counters.Add(obj.AddComponent<TriggerCounter>());
        }

        // The rest hang in groups of five: a root with four children.
        var decor = new List<SceneObject>();
        SceneObject? group = null;
        for (var i = MovingColliders + StaticColliders; i < Objects; i++)
        {
            // The count before adding decides: decor 0, 5, 10 and so on become roots, and the next
            // four hang under the latest one. The 260 objects make 52 full groups.
            var isRoot = decor.Count % 5 == 0;
            var obj = NewDrawn($"decor{i}", isRoot ? null : group, i);
            obj.Transform.LocalPosition = new Vector3(random.Range(-500f, 500f), random.Range(-900f, 900f), 0f);
            group = isRoot ? obj : group;
            decor.Add(obj);
        }

        var tweens = scene.Tweens;
        for (var i = 0; i < Tweens; i++)
        {
            var transform = decor[i].Transform;
            // Nine lengths from 0.4 to 1.6 s, so the tweens don't all turn round on the same
            // frame.
            var duration = 0.4f + i % 9 * 0.15f;
            var tween = (i % 4) switch
            {
                0 => tweens.LocalMove(transform, transform.LocalPosition + new Vector3(60f, 30f, 0f), duration),
                1 => tweens.Scale(transform, 1.4f, duration),
                2 => tweens.Rotate(transform, new Vector3(0f, 0f, 45f), duration),
                _ => tweens.Fade(decor[i].GetComponent<ShapeDrawing>()!, 0.2f, duration),
            };
            tween.SetEase(Eases[i % Eases.Length]).SetLoops(Tween.Infinite, LoopType.Yoyo);
        }

        for (var i = 0; i < Sequences; i++)
        {
            // Counts back from the end, decor 259 down to 160, clear of the tweened objects 0 to
            // 99. Periods run from 0.05 to 0.32 s.
            _flappers.Add(decor[decor.Count - 1 - i].AddComponent(new Flapper(0.05f + i % 10 * 0.03f)));
        }

        // Comes last because Churn picks its targets from the finished decor list by index.
        Churn = scene.CreateObject("churn").AddComponent(new Churn(decor));
    }

    /// <summary>
    /// Null in the empty world, so readers need a fallback.
    /// </summary>
    public Churn? Churn { get; }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>What the scene did up to now, as counts, so a run can tell what its frames did.</summary>
    public WorldWork Work => new(
        _counters.Sum(c => c.Events),
        _flappers.Sum(f => f.Steps),
        Churn?.TweensStarted ?? 0,
        Churn?.TweensDone ?? 0,
        Churn?.SequencesRestarted ?? 0,
        Churn?.ObjectsMade ?? 0,
        Scene.Tweens.ActiveCount,
        Scene.Sequences.RunningCount);

    /// <summary>
    /// Spreads objects over seven sorting orders by index, 0 to 6, and leaves placing the object to
    /// the caller.
    /// </summary>
    private SceneObject NewDrawn(string name, SceneObject? parent, int index)
    {
        var obj = Host.Scene.CreateObject(name, parent);
        var drawing = obj.AddComponent<ShapeDrawing>();
        drawing.SortingOrder = index % 7;
        drawing.AddCircle(Vector2.Zero, 24f, Color.FromBytes(250, 200, 40))
            .AddRoundedRectangle(new Vector2(0f, -30f), new Vector2(40f, 16f), 6f, Color.FromBytes(230, 120, 30))
            .AddPolygon(Color.White, new Vector2(-6f, 4f), new Vector2(6f, 4f), new Vector2(0f, 14f));
        return obj;
    }
}

/// <summary>Turns a moving body back at the edges of the reference screen.</summary>
internal sealed class Bouncer : Component
{
    private RigidBody2D _body = null!;

    protected override void OnCreate() => _body = GetComponent<RigidBody2D>()!;

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        var v = _body.Velocity;
        // Turns only a body that is still heading outwards. One at x = 510 with speed 200 gets
        // -200; next frame it may still be past 500, but the sign test keeps it from being flipped
        // back and sticking at the edge.
        if ((p.X > 500f && v.X > 0f) || (p.X < -500f && v.X < 0f))
        {
            v.X = -v.X;
        }

        if ((p.Y > 900f && v.Y > 0f) || (p.Y < -900f && v.Y < 0f))
        {
            v.Y = -v.Y;
        }

        _body.Velocity = v;
    }
}

/// <summary>
/// Counts entering and leaving alike, so one full pass through a trigger adds two to a counter that
/// is told of both.
/// </summary>
internal sealed class TriggerCounter : Component
{
    public long Events { get; private set; }

    protected override void OnTriggerEnter(Collider other) => Events++;

    protected override void OnTriggerExit(Collider other) => Events++;
}

/// <summary>Runs an endless sequence of short game-time waits, as a flap cycle does.</summary>
internal sealed class Flapper(float period) : Component
{
    public long Steps { get; private set; }

    protected override void OnStart() => StartSequence("flap", Flap());

    /// <summary>
    /// Never finishes by itself. A step counts only once its wait is over, and the extra NextFrame
    /// puts the start of the next wait on a later frame.
    /// </summary>
    private IEnumerator<Wait> Flap()
    {
        while (true)
        {
            yield return Wait.Seconds(period);
            Steps++;
            yield return Wait.NextFrame;
        }
    }
}

/// <summary>Takes every drawing call and does nothing, so a frame with drawing costs only the engine's part.</summary>
internal sealed class NullRenderer : IRenderer
{
    public void Clear(Color color)
    {
    }

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color)
    {
    }

    /// <summary>
    /// Has to return a size, unlike the drawing calls: 0.55 of the font size per character, so ten
    /// characters at size 20 measure 110 by 20.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

/// <summary>Counts of what a busy scene did; the difference of two says what the frames between them did.</summary>
internal readonly record struct WorldWork(
    long TriggerEvents,
    long SequenceSteps,
    long TweensStarted,
    long TweensDone,
    long SequencesRestarted,
    long ObjectsMade,
    int TweensRunning,
    int SequencesRunning)
{
    /// <summary>
    /// Call it on the later reading. The first six values are running totals and are subtracted;
    /// the two running counts are taken as they stand in this reading.
    /// </summary>
    public string Since(WorldWork before) =>
        $"{TriggerEvents - before.TriggerEvents} trigger events, {SequenceSteps - before.SequenceSteps} steps of the endless sequences, "
        + $"{TweensStarted - before.TweensStarted} tweens started and {TweensDone - before.TweensDone} completed, "
        + $"{SequencesRestarted - before.SequencesRestarted} sequences restarted, {ObjectsMade - before.ObjectsMade} objects made; "
        + $"{TweensRunning} tweens and {SequencesRunning} sequences running at the end";
}
