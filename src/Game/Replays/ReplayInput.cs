namespace FlumboozleBirds.Game.Replays;

/// <summary>An input the game read during a run. The values are written into replay files: never renumber them.</summary>
public enum ReplayInput : byte
{
    /// <summary>A tap that reached the game (not a UI control).</summary>
    Tap = 0,

    /// <summary>The pause button (or Escape) pressed.</summary>
    PausePress = 1,

    /// <summary>The resume button pressed: the countdown starts.</summary>
    ResumePress = 2,

    /// <summary>The resume countdown ran out and the run went on.</summary>
    CountdownEnd = 3,

    /// <summary>The app went to the background or lost the focus; it arrives between frames.</summary>
    AppPaused = 4,

    /// <summary>The app came back; it arrives between frames.</summary>
    AppResumed = 5,
}

/// <summary>One input of a run, by the frame it was read in (frame 0 is the frame of the run's first tap).</summary>
public readonly record struct ReplayEvent(int Frame, ReplayInput Input)
{
    /// <summary>Platform notices arrive between frames: they count for the frame that follows them.</summary>
    public static bool ArrivesBetweenFrames(ReplayInput input) => input is ReplayInput.AppPaused or ReplayInput.AppResumed;
}
