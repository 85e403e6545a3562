/*
 * Proves that a settled scene can run and draw frames without allocating on the current thread.
 * The test builds thirty spinning objects with drawings, runs warm-up frames into a recording
 * renderer, then reads the thread's allocation counter around 200 more frames drawn into a
 * renderer that discards everything. The order matters: setup and warm-up must finish before the
 * first reading.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tests.Drawing;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Scenes;

public class FrameAllocationTests
{
    /// <summary>Turns its object a little every frame and keeps a sequence of short waits going.</summary>
    private sealed class Spinner : Component
    {
        public int Steps { get; private set; }

        protected override void OnStart() => StartSequence("tick", Tick());

        protected override void OnUpdate() => Transform.LocalEulerAngles += new Vector3(0f, 0f, 1f);

        protected override void OnLateUpdate() => Transform.LocalPosition += new Vector3(0.01f, 0f, 0f);

        /// <summary>
        /// The endless loop renews three kinds of wait again and again, so the measured frames
        /// cover resuming and rescheduling, while the iterator itself is created once in OnStart.
        /// </summary>
        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Steps++;
                yield return Wait.Seconds(0.1f);
                yield return Wait.NextFrame;
                yield return Wait.RealSeconds(0.05f);
            }
        }
    }

    [Fact]
    public void A_steady_frame_and_its_drawing_allocate_nothing()
    {
        var rig = new Rig();
        var renderer = new RecordingRenderer();
        var spinners = new List<Spinner>();
        for (var i = 0; i < 30; i++)
        {
            // Every third object is a root and the next two go under the newest root, so o1 and o2
            // are children of o0.
            var obj = rig.Scene.CreateObject($"o{i}", i % 3 == 0 ? null : rig.Scene.Roots[^1]);
            spinners.Add(obj.AddComponent<Spinner>());
            var drawing = obj.AddComponent<ShapeDrawing>();
            drawing.AddCircle(Vector2.Zero, 10f, Color.White).AddRoundedRectangle(Vector2.One, new Vector2(5f, 3f), 1f, Color.Black);
            drawing.SortingOrder = i % 5;
            drawing.Layer = i % 7 == 0 ? RenderLayer.Ui : RenderLayer.World;
        }

        // Allocations that happen only once, such as lists growing to their working size, belong
        // in these frames and not in the measured ones.
        for (var i = 0; i < 30; i++)
        {
            rig.Scene.Frame(Rig.Step);
            rig.Scene.Draw(renderer);
        }

        // Shows that the scene really draws; the discarding renderer used later could not reveal
        // an empty picture.
        Assert.NotEmpty(renderer.Polygons);

        var quiet = new NullRenderer();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            rig.Scene.Frame(Rig.Step);
            rig.Scene.Draw(quiet);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Rules out a zero earned by idle sequences: each one must have looped over 20 times in
        // the 230 frames, about 14.4 seconds of steps.
        Assert.All(spinners, s => Assert.True(s.Steps > 20));
        Assert.Empty(rig.Errors);
    }

    private sealed class NullRenderer : IRenderer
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

        public Vector2 Measure(string text, float fontSize) => Vector2.Zero;
    }
}
