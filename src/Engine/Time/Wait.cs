namespace FlumboozleBirds.Engine.Time;

internal enum WaitKind : byte
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    Until,
}

/// <summary>What a timed sequence yields: how long it sleeps before its next step.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly float Duration;
    internal readonly Func<bool>? Condition;

    private Wait(WaitKind kind, float duration, Func<bool>? condition)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
    }

    /// <summary>Resumes on the next frame.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);

    /// <summary>Seconds of game time; stretches while the time scale is 0.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, seconds, null);

    /// <summary>Seconds of real time; runs on while the game is paused.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Checked once a frame; resumes on the first frame the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0f, condition);
}
