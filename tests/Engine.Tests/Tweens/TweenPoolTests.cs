/*
 * Checks the recycling of tween objects, one kind at a time. Make turns a Kind into a real tween
 * on a Thing, Play records the Thing's whole state frame by frame, and the reuse test compares
 * that record between a fresh runner and one whose tween object has been used before. The other
 * tests check that tweens are pooled only on request, that steady reuse allocates nothing and that
 * a reused tween lets go of its old target. A tween goes back to its pool only as frames run, so
 * each test advances the rig before it expects reuse.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

/// <summary>Every kind of tween made recyclable goes back to a pool, and one taken from it is as good as new.</summary>
public sealed class TweenPoolTests
{
    /// <summary>
    /// A new kind needs its own arm in Make, where the default arm builds a Shake, and in Target
    /// unless it works on the transform. Kinds and Reuses pick it up by themselves through
    /// Enum.GetValues.
    /// </summary>
    public enum Kind
    {
        ToFloat,
        ToVector,
        ToColor,
        ColorTarget,
        FadeTarget,
        Tint,
        FadeTint,
        Move,
        LocalMoveX,
        Scale,
        Rotate,
        Jump,
        Punch,
        Shake,
    }

    public static TheoryData<Kind> Kinds => new(Enum.GetValues<Kind>());

    /// <summary>Each kind after itself, and after the other kinds that share its pool.</summary>
    public static TheoryData<Kind, Kind> Reuses
    {
        get
        {
            var data = new TheoryData<Kind, Kind>();
            foreach (var kind in Enum.GetValues<Kind>())
            {
                data.Add(kind, kind);
            }

            // These pairs are where state could leak from one kind to another. They work only for
            // kinds with a common pool, since the test asserts that the same object comes back.
            data.Add(Kind.ColorTarget, Kind.FadeTarget);
            data.Add(Kind.FadeTarget, Kind.ColorTarget);
            data.Add(Kind.Tint, Kind.FadeTint);
            data.Add(Kind.FadeTint, Kind.Tint);
            data.Add(Kind.Move, Kind.LocalMoveX);
            data.Add(Kind.LocalMoveX, Kind.Rotate);
            data.Add(Kind.Rotate, Kind.Scale);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Reuses))]
    public void A_reused_tween_carries_nothing_of_its_last_use(Kind before, Kind kind)
    {
        // The reference: a fresh runner that plays only the second tween.
        var fresh = new TweenRig();
        // Name and start value must match those of the thing compared later, as the recorded
        // states depend on them.
        var freshThing = Thing.Make(fresh, "b", 3f);
        Make(fresh, kind, freshThing).SetRecyclable();
        var expected = Play(fresh, freshThing);

        var rig = new TweenRig();
        // Starting from -7 instead of 3 makes a leftover start value visible in the recorded
        // frames.
        var used = Thing.Make(rig, "a", -7f);
        var calls = 0;
        // Each setting differs from its default, so that anything not reset shows up. The tween
        // lasts 0.25 + 3 * 0.5 = 1.75 s, well within the 4 s played.
        var first = Make(rig, before, used)
            .SetEase(Ease.InOutSine).SetDelay(0.25f).SetLoops(3, LoopType.Yoyo).OnComplete(() => calls++).SetRecyclable();
        rig.Advance(4f);
        Assert.Equal(1, calls);

        var thing = Thing.Make(rig, "b", 3f);
        var second = Make(rig, kind, thing).SetRecyclable();

        // Without this check the test would also pass on a newly built tween and prove nothing
        // about reuse.
        Assert.Same(first, second);
        Assert.Same(thing.Target(kind), second.Target);
        Assert.Equal((0f, 1, LoopType.Restart), (second.Delay, second.Loops, second.LoopType));
        // The text has to match exactly although this clock is already at 4 s. That works because
        // steps of a sixteenth add up without rounding, so both tweens see the same progress in
        // each frame.
        Assert.Equal(expected, Play(rig, thing));
        Assert.Equal(1, calls);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_tween_not_made_recyclable_is_never_handed_out_again(Kind kind)
    {
        var rig = new TweenRig();
        var thing = Thing.Make(rig, "a", 1f);
        var first = Make(rig, kind, thing);
        rig.Advance(2f);
        Assert.True(first.IsComplete);

        // Made recyclable only now, after the first has ended and had its chance to enter the
        // pool.
        var second = Make(rig, kind, thing).SetRecyclable();

        Assert.NotSame(first, second);
        // Whoever kept the first tween can still read its outcome, because its object was not put
        // to new use.
        Assert.True(first.IsComplete);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Recyclable_tweens_of_every_kind_made_again_and_again_allocate_nothing(Kind kind)
    {
        var rig = new TweenRig();
        var things = Enumerable.Range(0, 4).Select(i => Thing.Make(rig, $"t{i}", i)).ToArray();
        Action done = () => { };
        // Gives each thing one tween that runs out and one killed at once, so both ways back to
        // the pool are covered. The 16 frames make 1 s, twice a tween's length, so all eight are
        // retired before the next round asks for more.
        void Round()
        {
            foreach (var thing in things)
            {
                Make(rig, kind, thing).OnComplete(done).SetRecyclable();
                Make(rig, kind, thing).SetEase(Ease.OutBack).SetRecyclable().Kill();
            }

            rig.Host.RunFrames(16);
        }

        // Fills the pool: the first round has to build its tweens and may allocate.
        Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            Round();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_tween_killed_and_reused_leaves_its_old_target_alone()
    {
        var rig = new TweenRig();
        var old = rig.NewTransform("old");
        var tween = rig.Tweens.Move(old, new Vector3(10f, 0f, 0f), 1f).SetRecyclable();
        rig.Advance(0.5f);
        tween.Kill();
        // The killed tween needs a frame to be retired before the next Move can take it over. The
        // old position is read after that frame, so it is the resting place.
        rig.Advance(Step);
        var left = old.Position;

        var next = rig.NewTransform("next");
        rig.Tweens.Move(next, new Vector3(0f, 5f, 0f), 1f).SetRecyclable();
        rig.Advance(1f);

        Assert.Equal(left, old.Position);
        Near.Equal(new Vector3(0f, 5f, 0f), next.Position);
        Assert.False(rig.Tweens.IsTweening(old));
    }

    private const float Step = TweenRig.Step;

    /// <summary>
    /// All kinds last 0.5 s, which the frame counts in Play and Round rely on. The value tweens get
    /// the delegates stored on the Thing, since lambdas written here would allocate on each call
    /// and break the allocation test.
    /// </summary>
    private static Tween Make(TweenRig rig, Kind kind, Thing thing) => kind switch
    {
        Kind.ToFloat => rig.Tweens.To(thing.Swatch, thing.GetAlpha, thing.SetAlpha, 0.25f, 0.5f),
        Kind.ToVector => rig.Tweens.To(thing.Transform, thing.GetScale, thing.SetScale, new Vector3(2f, 3f, 1f), 0.5f),
        Kind.ToColor => rig.Tweens.To(thing.Swatch, thing.GetColor, thing.SetColor, Color.Black, 0.5f),
        Kind.ColorTarget => rig.Tweens.ColorTo(thing.Swatch, new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.5f),
        Kind.FadeTarget => rig.Tweens.Fade(thing.Swatch, 0.1f, 0.5f),
        Kind.Tint => rig.Tweens.ColorTo(thing.Drawing, new Color(0.9f, 0.1f, 0.3f), 0.5f),
        Kind.FadeTint => rig.Tweens.Fade(thing.Drawing, 0.3f, 0.5f),
        Kind.Move => rig.Tweens.Move(thing.Transform, new Vector3(4f, 5f, 0f), 0.5f),
        Kind.LocalMoveX => rig.Tweens.LocalMoveX(thing.Transform, 9f, 0.5f),
        Kind.Scale => rig.Tweens.Scale(thing.Transform, 2.5f, 0.5f),
        Kind.Rotate => rig.Tweens.Rotate(thing.Transform, new Vector3(0f, 0f, 90f), 0.5f),
        Kind.Jump => rig.Tweens.Jump(thing.Transform, new Vector3(6f, 1f, 0f), 2f, 2, 0.5f),
        Kind.Punch => rig.Tweens.PunchScale(thing.Transform, new Vector3(0.5f), 0.5f, 4),
        _ => rig.Tweens.Shake(thing.Transform, 0.5f, 2f, 5),
    };

    // What the thing goes through, frame by frame, as its tween plays out.
    private static List<string> Play(TweenRig rig, Thing thing)
    {
        var frames = new List<string>();
        // Ten steps are 0.625 s: the eight frames of the tween and two more, which would reveal a
        // change made after its end.
        for (var i = 0; i < 10; i++)
        {
            rig.Advance(Step);
            frames.Add(thing.Describe());
        }

        return frames;
    }

    /// <summary>A transform with a drawing and a colour swatch, each a different start value.</summary>
    private sealed class Thing
    {
        private Thing(Transform transform, ShapeDrawing drawing, Swatch swatch)
        {
            Transform = transform;
            Drawing = drawing;
            Swatch = swatch;
            GetAlpha = () => Swatch.Color.A;
            SetAlpha = a => Swatch.Color = Swatch.Color.WithAlpha(a);
            GetScale = () => Transform.LocalScale;
            SetScale = s => Transform.LocalScale = s;
            GetColor = () => Swatch.Color;
            SetColor = c => Swatch.Color = c;
        }

        public Transform Transform { get; }

        public ShapeDrawing Drawing { get; }

        public Swatch Swatch { get; }

        public Func<float> GetAlpha { get; }

        public Action<float> SetAlpha { get; }

        public Func<Vector3> GetScale { get; }

        public Action<Vector3> SetScale { get; }

        public Func<Color> GetColor { get; }

        public Action<Color> SetColor { get; }

        /// <summary>
        /// The start value shifts position, scale and both alphas. For 3 the position is (3, -3,
        /// 0), the scale 1.03, the tint's alpha 0.53 and the swatch's alpha 0.87.
        /// </summary>
        public static Thing Make(TweenRig rig, string name, float start)
        {
            var transform = rig.NewTransform(name, new Vector3(start, -start, 0f));
            transform.LocalScale = new Vector3(1f + start * 0.01f);
            var drawing = transform.SceneObject.AddComponent<ShapeDrawing>();
            drawing.Tint = new Color(0.5f, 0.5f, 0.5f, 0.5f + start * 0.01f);
            var swatch = new Swatch { Color = new Color(0.7f, 0.6f, 0.5f, 0.9f - start * 0.01f) };
            return new Thing(transform, drawing, swatch);
        }

        /// <summary>
        /// Has to name the same object that Make hands to the runner for that kind, as the reuse
        /// test compares it with the tween's Target.
        /// </summary>
        public object Target(Kind kind) => kind switch
        {
            Kind.ToFloat or Kind.ToColor or Kind.ColorTarget or Kind.FadeTarget => Swatch,
            Kind.Tint or Kind.FadeTint => Drawing,
            _ => Transform,
        };

        /// <summary>
        /// Covers all five values and not just the tweened one, so a tween that writes to the wrong
        /// property is caught too. The invariant culture keeps the text independent of the
        /// machine's settings.
        /// </summary>
        public string Describe() =>
            FormattableString.Invariant($"{Transform.Position} {Transform.LocalScale} {Transform.EulerAngles} {Drawing.Tint} {Swatch.Color}");
    }
}
