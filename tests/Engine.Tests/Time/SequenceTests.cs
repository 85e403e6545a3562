/*
 * Checks sequences written as C# iterators that yield Wait values. Each test starts one through a
 * Probe, which runs it up to its first yield at once, then moves the Rig on frame by frame and
 * looks at the Journal. TwoSteps is the usual subject: its notes show which steps ran, and its
 * finally block shows whether the iterator was disposed. With the rig's default frame, 0.5 s of
 * unscaled time is eight frames, which is where most frame counts here come from.
 */
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tests.Scenes;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Time;

public class SequenceTests
{
    private readonly Rig _rig = new();
    private readonly Probe _owner;

    public SequenceTests() => _owner = _rig.AddProbe("owner");

    private List<string> Journal { get; } = [];

    /// <summary>Notes "first", sleeps once, notes "second", and notes "finally" however it ends.</summary>
    private IEnumerator<Wait> TwoSteps(Wait wait, string tag = "")
    {
        // Disposing an iterator that is suspended inside a try block runs its finally part, so
        // "finally" appears in the journal when a sequence is stopped early.
        try
        {
            Journal.Add(tag + "first");
            yield return wait;
            Journal.Add(tag + "second");
            // Long enough that no test here reaches "third"; the sequence is still running after
            // "second", which lets tests check IsSequenceRunning.
            yield return Wait.Seconds(100f);
            Journal.Add(tag + "third");
        }
        finally
        {
            Journal.Add(tag + "finally");
        }
    }

    public enum Kind
    {
        NextFrame,
        Seconds,
        ZeroSeconds,
        RealSeconds,
    }

    private static Wait Make(Kind kind) => kind switch
    {
        Kind.NextFrame => Wait.NextFrame,
        Kind.Seconds => Wait.Seconds(0.5f),
        Kind.ZeroSeconds => Wait.Seconds(0f),
        _ => Wait.RealSeconds(0.5f),
    };

    [Theory]
    [InlineData(Kind.NextFrame, 1)]
    [InlineData(Kind.ZeroSeconds, 1)]
    [InlineData(Kind.Seconds, 8)]
    [InlineData(Kind.RealSeconds, 8)]
    public void Starting_runs_to_the_first_wait_at_once_and_the_wait_ends_on_its_frame(Kind kind, int frames)
    {
        _owner.StartSequence("s", TwoSteps(Make(kind)));
        Assert.Equal(["first"], Journal);
        Assert.True(_owner.IsSequenceRunning("s"));

        _rig.RunFrames(frames - 1);
        Assert.Equal(["first"], Journal);

        _rig.RunFrame();
        Assert.Equal(["first", "second"], Journal);
    }

    [Theory]
    [InlineData(Kind.Seconds, false)]
    [InlineData(Kind.RealSeconds, true)]
    public void A_pause_holds_game_time_waits_and_lets_real_time_waits_run(Kind kind, bool runsWhilePaused)
    {
        _rig.Scene.Clock.TimeScale = 0f;
        _owner.StartSequence("s", TwoSteps(Make(kind)));

        // Twenty frames are more than twice the eight a 0.5 s wait needs, yet at scale 0 they add
        // nothing to game time.
        _rig.RunFrames(20);
        Assert.Equal(runsWhilePaused, Journal.Contains("second"));

        _rig.Scene.Clock.TimeScale = 1f;
        // The game-time wait needs all of its eight frames now, because none of the paused ones
        // counted.
        _rig.RunFrames(8);
        Assert.Contains("second", Journal);
    }

    [Fact]
    public void A_game_time_wait_stretches_with_a_slower_time_scale()
    {
        _rig.Scene.Clock.TimeScale = 0.5f;
        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f)));

        // At half speed a frame adds 1/32 s of game time, so 0.5 s takes 16 frames instead of
        // eight.
        _rig.RunFrames(15);
        Assert.DoesNotContain("second", Journal);
        _rig.RunFrame();
        Assert.Contains("second", Journal);
    }

    [Fact]
    public void A_condition_wait_resumes_on_the_first_frame_it_holds()
    {
        var open = false;
        var checks = 0;
        _owner.StartSequence("s", TwoSteps(Wait.Until(() =>
        {
            checks++;
            return open;
        })));

        _rig.RunFrames(3);
        // The condition is asked once per frame and not at the start, so three frames make three
        // calls.
        Assert.Equal(3, checks);
        Assert.DoesNotContain("second", Journal);

        open = true;
        _rig.RunFrame();
        Assert.Contains("second", Journal);
        _rig.RunFrames(3);
        // The fourth call returned true and ended the wait; the later frames must not ask again.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void Stopping_runs_none_of_the_remaining_steps()
    {
        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f)));
        _rig.RunFrame();

        _owner.StopSequence("s");
        _rig.RunFrames(20);

        Assert.Equal(["first", "finally"], Journal);
        Assert.False(_owner.IsSequenceRunning("s"));
        // Stopping a name that has already been stopped, or was never started, has to pass without
        // an exception.
        _owner.StopSequence("s");
        _owner.StopSequence("never started");
    }

    [Fact]
    public void Starting_under_a_running_name_stops_the_old_sequence_first()
    {
        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f), "old."));
        _rig.RunFrame();

        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f), "new."));
        _rig.RunFrames(8);

        // The old iterator's finally block runs before the new one's first step, so cleanup by the
        // old run cannot undo what the new run sets up.
        Assert.Equal(["old.first", "old.finally", "new.first", "new.second"], Journal);
        Assert.True(_owner.IsSequenceRunning("s"));
    }

    [Fact]
    public void The_same_name_on_two_owners_names_two_sequences()
    {
        var other = _rig.AddProbe("other");
        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f), "a."));
        other.StartSequence("s", TwoSteps(Wait.Seconds(0.5f), "b."));

        other.StopSequence("s");
        _rig.RunFrames(8);

        // Names are kept per owner: stopping "s" on the other probe leaves the first probe's "s"
        // to finish its wait.
        Assert.Equal(["a.first", "b.first", "b.finally", "a.second"], Journal);
    }

    [Fact]
    public void A_repeating_wait_carries_its_overshoot_so_the_cycle_does_not_drift()
    {
        // 0.8 s is 39.6 frames of 0.0202 s: every wait ends late, and a drifting clock would lose
        // 0.4 of a frame a cycle. The n-th flap must land where n × 0.8 s is first reached.
        const float step = 0.0202f;
        const int cycles = 100;
        var rig = new Rig(step);
        var owner = rig.AddProbe("bird");
        var flaps = new List<long>();
        IEnumerator<Wait> Flap()
        {
            while (true)
            {
                // The wait is asked for anew each time round, so the overshoot must be carried
                // from one Wait to the next by whatever runs the sequence.
                yield return Wait.Seconds(0.8f);
                flaps.Add(rig.Scene.Clock.FrameCount);
            }
        }

        owner.StartSequence("flap", Flap());
        // The quotient is about 3960.4; cutting it to 3960 and adding one gives the frame of the
        // hundredth flap.
        rig.RunFrames((int)(cycles * 0.8f / step) + 1);

        var expected = Enumerable.Range(1, cycles).Select(n => (long)Math.Ceiling(n * 0.8m / (decimal)step)).ToArray();
        Assert.Equal(expected, flaps.Take(cycles));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_the_owner_stops_its_sequences(bool destroy)
    {
        _owner.StartSequence("s", TwoSteps(Wait.Seconds(0.5f)));
        _rig.RunFrame();

        if (destroy)
        {
            _owner.SceneObject.Destroy();
        }
        else
        {
            _owner.SceneObject.SetActive(false);
        }

        _rig.RunFrame();
        // Switching the object on again must not revive the sequence. The 20 frames that follow
        // would be enough for "second" to appear if it did.
        _owner.SceneObject.SetActive(true);
        _rig.RunFrames(20);

        Assert.Equal(["first", "finally"], Journal);
        Assert.False(_owner.IsSequenceRunning("s"));
        Assert.Equal(0, _rig.Scene.Sequences.RunningCount);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_stopped_and_the_others_run_on()
    {
        IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken step");
        }

        // The failure comes on frame 1, so the other sequence still has seven frames of its wait
        // to get through afterwards.
        _owner.StartSequence("bad", Failing());
        _owner.StartSequence("good", TwoSteps(Wait.Seconds(0.5f)));
        _rig.RunFrames(8);

        var error = Assert.Single(_rig.Errors);
        Assert.Contains("'bad'", error);
        Assert.Contains("broken step", error);
        Assert.False(_owner.IsSequenceRunning("bad"));
        Assert.Equal(["first", "second"], Journal);
    }

    [Fact]
    public void A_sequence_that_ends_is_no_longer_running()
    {
        IEnumerator<Wait> Short()
        {
            yield return Wait.NextFrame;
        }

        var sequence = _owner.StartSequence("short", Short());
        _rig.RunFrame();

        // The returned handle, the lookup by name and the scene's count must agree that the
        // sequence has ended.
        Assert.False(sequence.IsRunning);
        Assert.False(_owner.IsSequenceRunning("short"));
        Assert.Equal(0, _rig.Scene.Sequences.RunningCount);
    }

    [Fact]
    public void A_sequence_started_by_another_one_waits_for_a_later_frame_for_its_next_step()
    {
        IEnumerator<Wait> Starter()
        {
            yield return Wait.NextFrame;
            _owner.StartSequence("child", TwoSteps(Wait.NextFrame));
        }

        _owner.StartSequence("starter", Starter());
        _rig.RunFrame();
        // The child is started while sequences are being run. Its first step runs inside
        // StartSequence, but its one-frame wait must not end within that same frame, or "second"
        // would already be here.
        Assert.Equal(["first"], Journal);

        _rig.RunFrame();
        Assert.Equal(["first", "second"], Journal);
    }
}
