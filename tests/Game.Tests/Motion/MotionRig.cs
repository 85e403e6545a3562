using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Tests.Motion;

/// <summary>A bare headless scene stepped in sixteenths of a second, which add up exactly, for one motion at a time.</summary>
public sealed class MotionRig
{
    public const float Step = 1f / 16f;

    private readonly MemoryLogSink _sink = new();

    public MotionRig()
    {
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(_sink);
        Host = new HeadlessHost(step: Step, log: log);
        Canvas = Scene.CreateObject("Canvas");
        Canvas.Transform.LocalPosition = new Vector3(5f, 7f, 0f);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    /// <summary>The parent of the elements, off the origin so world and local positions differ.</summary>
    public SceneObject Canvas { get; }

    public IEnumerable<string> Errors => _sink.AtLeast(LogLevel.Error).Select(e => e.Message);

    public double Time => Scene.Clock.Time;

    /// <summary>An element with an image, at a local position under the canvas.</summary>
    public SceneObject Element(string name = "element", Vector3 localPosition = default)
    {
        var obj = Scene.CreateObject(name, Canvas);
        obj.Transform.LocalPosition = localPosition;
        obj.AddComponent(new UiImage { Size = new Vector2(100f, 100f) });
        return obj;
    }

    /// <summary>Adds the motion and runs the frame of its first-frame hook.</summary>
    public T Add<T>(SceneObject obj, T motion) where T : Component
    {
        obj.AddComponent(motion);
        Host.RunFrame();
        return motion;
    }

    /// <summary>Runs frames until the scene's game time reaches <paramref name="time"/> (a multiple of <see cref="Step"/>).</summary>
    public void RunTo(double time)
    {
        Assert.True(time >= Time, $"The rig is at {Time} s, past {time} s.");
        var frames = (int)Math.Round((time - Time) / Step);
        Host.RunFrames(frames);
        Assert.Equal(time, Time, 6);
    }
}
