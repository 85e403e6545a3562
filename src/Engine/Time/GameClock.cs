namespace FlumboozleBirds.Engine.Time;

/// <summary>
/// The scene's clocks: game time scaled by <see cref="TimeScale"/> (0 pauses it) and real time
/// that keeps running. Hosts advance it once per frame; nothing else reads the system clock.
/// </summary>
public sealed class GameClock
{
    /// <summary>A frame longer than this (a debugger stop, a stalled window) counts as this long.</summary>
    public const float MaxFrameDelta = 0.1f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public double RealTimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Begins a frame that lasted <paramref name="realSeconds"/> of real time.</summary>
    public void BeginFrame(float realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0f, MaxFrameDelta);
        RealDeltaTime = real;
        DeltaTime = real * _timeScale;
        RealTimeSinceStartup += real;
        Time += DeltaTime;
        FrameCount++;
    }
}
