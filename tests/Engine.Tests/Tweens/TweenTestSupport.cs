using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;

namespace FlumboozleBirds.Engine.Tests.Tweens;

/// <summary>A headless scene stepped in sixteenths of a second, which add up exactly.</summary>
public sealed class TweenRig
{
    public const float Step = 1f / 16f;

    private readonly MemoryLogSink _sink = new();

    public TweenRig()
    {
        var log = new Log { MinimumLevel = LogLevel.Debug };
        log.AddSink(_sink);
        Host = new HeadlessHost(step: Step, log: log);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public TweenRunner Tweens => Host.Scene.Tweens;

    public IEnumerable<string> Errors => _sink.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message);

    public Transform NewTransform(string name = "thing", Vector3 position = default)
    {
        var transform = Scene.CreateObject(name).Transform;
        transform.Position = position;
        return transform;
    }

    /// <summary>Runs a frame of no time: tweens made since the last frame read their start values.</summary>
    public void Settle() => Scene.Frame(0f);

    /// <summary>Runs frames until <paramref name="seconds"/> (a multiple of <see cref="Step"/>) of game time have passed.</summary>
    public void Advance(float seconds)
    {
        var frames = (int)MathF.Round(seconds / Step);
        Assert.Equal(seconds, frames * Step);
        Host.RunFrames(frames);
    }
}

public sealed class Swatch : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}

internal static class Near
{
    public const float Tolerance = 1e-4f;

    public static void Equal(float expected, float actual) => Assert.InRange(actual, expected - Tolerance, expected + Tolerance);

    public static void Equal(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"Expected {expected}, got {actual}.");
    }

    public static void Equal(Color expected, Color actual)
    {
        Equal(expected.R, actual.R);
        Equal(expected.G, actual.G);
        Equal(expected.B, actual.B);
        Equal(expected.A, actual.A);
    }
}
