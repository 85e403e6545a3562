namespace FlumboozleBirds.Desktop.Tests;

public sealed class PauseTrackerTests
{
    // Each reading is focused/minimised as "F-" (focused), "--" (unfocused), "FM" or "-M" (minimised);
    // the expected string has one character per reading: 'P' paused, 'R' resumed, '.' no change.
    [Theory]
    [InlineData("F- F- F-", "...")]
    [InlineData("F- -- -- F-", ".P.R")]
    [InlineData("F- FM FM F-", ".P.R")]
    [InlineData("-- -M FM F-", "P..R")]
    [InlineData("F- -- FM -M F- F-", ".P..R.")]
    public void Pause_and_resume_are_reported_once_per_change(string readings, string expected)
    {
        var tracker = new PauseTracker();
        var seen = new System.Text.StringBuilder();

        foreach (var reading in readings.Split(' '))
        {
            var changed = tracker.Update(focused: reading[0] == 'F', minimised: reading[1] == 'M');
            seen.Append(!changed ? '.' : tracker.IsPaused ? 'P' : 'R');
        }

        Assert.Equal(expected, seen.ToString());
    }
}
