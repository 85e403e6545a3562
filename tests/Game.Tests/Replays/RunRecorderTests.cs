/*
 * Tests the recorder of a running game at its two limits: storing an input must not allocate, and
 * a run with more inputs than the format allows must not be kept. Both tests start a game whose
 * bird cannot die and feed OnInputRead directly, without waiting for frames.
 */
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Game.Tests.Replays;

[Collection(AllocationMeasurements.Name)]
public sealed class RunRecorderTests
{
    [Fact]
    public void Recording_an_input_allocates_nothing()
    {
        var fixture = new GameFixture(playerCanDie: false);
        fixture.InitGame();
        fixture.Host.Tap();
        var recorder = fixture.Game.Replays;
        Assert.True(recorder.IsRecording);
        // One call before measuring keeps any first-call allocation out of the count.
        recorder.OnInputRead(ReplayInput.Tap);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            recorder.OnInputRead(ReplayInput.Tap);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Inputs_past_the_buffer_leave_the_run_unkept_and_say_so()
    {
        var fixture = new GameFixture(playerCanDie: false);
        fixture.InitGame();
        fixture.Host.Tap();
        var recorder = fixture.Game.Replays;
        // The <= makes one call more than MaxEvents, so the buffer overflows whether or not the
        // opening tap was recorded.
        for (var i = 0; i <= ReplayFormat.MaxEvents; i++)
        {
            recorder.OnInputRead(ReplayInput.Tap);
        }

        fixture.Game.Events.EndGame();
        fixture.Host.RunFrame();

        Assert.False(recorder.IsRecording);
        // This fixture has played no earlier run, so null means the overlong one was dropped.
        Assert.Null(recorder.LastRun);
        Assert.Contains(fixture.Log.Entries, e => e.Message.Contains("too long to keep as a replay", StringComparison.Ordinal));
    }
}
