namespace FlumboozleBirds.Desktop.Tests;

public sealed class PointerPressBufferTests
{
    // Each frame of arrivals is a group of 'P' (press) and 'R' (release), '-' for none; the expected
    // string has one group per frame: "PR" a press and its release, "P" a press, "R" a release, "-" nothing.
    [Theory]
    [InlineData("PR", "PR")]
    [InlineData("PR -", "PR -")]
    [InlineData("P - R", "P - R")]
    [InlineData("P R", "P R")]
    [InlineData("PRPR - -", "PR PR -")]
    [InlineData("PRPRPR - - -", "PR PR PR -")]
    [InlineData("P RP -", "P R P")]
    [InlineData("P RPR -", "P R PR")]
    [InlineData("PP R", "P R")]
    [InlineData("R P", "- P")]
    [InlineData("RRP -", "P -")]
    public void Every_click_counts_once_and_a_release_never_follows_a_later_press(string arrivals, string expected)
    {
        var queue = new PointerPressBuffer();
        var seen = new List<string>();

        foreach (var frame in arrivals.Split(' '))
        {
            foreach (var change in frame)
            {
                if (change == 'P')
                {
                    queue.Press();
                }
                else if (change == 'R')
                {
                    queue.Release();
                }
            }

            queue.Take(out var pressed, out var released);
            seen.Add(pressed || released ? (pressed ? "P" : "") + (released ? "R" : "") : "-");
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }
}
