using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Hosting;

/// <summary>
/// Runs a scene without a window at a fixed step, as fast as the machine allows: for tests, bots
/// and benchmarks. Input is injected through <see cref="Input"/>; the platform's notices through <see cref="Platform"/>.
/// </summary>
public sealed class HeadlessHost : IGameHost
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(int seed = 1, float step = DefaultStep, Log? log = null)
    {
        Step = step;
        Log = log ?? new Log();
        Input = new ScriptedInput();
        Scene = new Scene(new SceneServices(Log, new SeededRandom(seed), Input, new SilentAudioDevice(), new FixedWidthTextMeasurer()));
        Scene.Ui.Platform = Platform;
    }

    public float Step { get; }

    public Log Log { get; }

    public ScriptedInput Input { get; }

    public HeadlessPlatformServices Platform { get; } = new();

    IPlatformServices IGameHost.Platform => Platform;

    public IInputSource? InputDriver
    {
        get => Input.Driver;
        set => Input.Driver = value;
    }

    public Scene Scene { get; }

    public IGuestScene? Guest { get; set; }

    /// <summary>Real seconds the host has run, whichever scene its frames ran.</summary>
    public double RealTime { get; private set; }

    public void RunFrame()
    {
        RealTime += Math.Clamp(Step, 0f, Time.GameClock.MaxFrameDelta);
        if (Guest is { } guest)
        {
            guest.RunStep(Step);
        }
        else
        {
            Scene.Frame(Step);
        }
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Taps once (as Space would) and runs the frame that sees it.</summary>
    public void Tap()
    {
        Input.Tap();
        RunFrame();
    }

    /// <summary>Clicks the centre of a UI element (a press and its release) and runs the frame that sees it.</summary>
    public void Click(UiElement element)
    {
        Input.Click(element.Rect.Center);
        RunFrame();
    }

    /// <summary>Types text into whatever has the focus and runs the frame that sees it.</summary>
    public void Type(string text)
    {
        Input.Type(text);
        RunFrame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time has passed.</summary>
    public void AdvanceSeconds(float seconds)
    {
        var end = RealTime + seconds - Step * 1e-3;
        while (RealTime < end)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 60f)
    {
        var end = RealTime + maxSeconds;
        while (!condition())
        {
            if (RealTime >= end)
            {
                return false;
            }

            RunFrame();
        }

        return true;
    }
}
