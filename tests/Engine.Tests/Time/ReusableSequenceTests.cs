/*
 * Checks sequences written as indexed steps, and the reuse of the objects that run them. Most
 * tests start a SequenceSteps subclass under a name on a Probe, move the Rig on by whole frames
 * and compare the shared Journal with the exact order of notes expected. Step 0 runs inside
 * StartSequence and later steps run during frames, so a journal already has an entry before the
 * first frame. The private step classes at the end supply the behaviours under test: waiting,
 * restarting themselves, looping and throwing.
 */
using FlumboozleBirds.Engine.Tests.Scenes;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Time;

/// <summary>Sequences written as <see cref="SequenceSteps"/> and the pooled sequence objects behave as iterator sequences do.</summary>
public sealed class ReusableSequenceTests
{
    private readonly Rig _rig = new();
    private readonly Probe _owner;

    public ReusableSequenceTests() => _owner = _rig.AddProbe("owner");

    private List<string> Journal { get; } = [];

    [Fact]
    public void Steps_run_in_turn_with_their_waits_and_the_sequence_ends_after_the_last()
    {
        // The 0.5 s wait spans eight of the rig's default frames, so step 1 must be absent after
        // seven frames and present after the eighth.
        var steps = new ThreeSteps(Journal, Wait.Seconds(0.5f));

        _owner.StartSequence("s", steps);
        Assert.Equal(["0"], Journal);
        _rig.RunFrames(7);
        Assert.Equal(["0"], Journal);
        _rig.RunFrame();
        Assert.Equal(["0", "1"], Journal);
        _rig.RunFrames(8);

        Assert.Equal(["0", "1", "2"], Journal);
        Assert.False(_owner.IsSequenceRunning("s"));
        // Reaching the end releases the object as well as the name; without that it could not be
        // started again.
        Assert.False(steps.IsInUse);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Restarting_by_name_while_it_runs_stops_it_and_starts_again_from_the_first_step(bool sameObject)
    {
        var first = new ThreeSteps(Journal, Wait.Seconds(0.5f), "a");
        _owner.StartSequence("s", first);
        _rig.RunFrames(8);

        // With the same object, the old run has to be stopped before the object is checked for
        // being in use, or the restart would be refused. The journal shows that order: "a stopped"
        // comes before the new step 0.
        _owner.StartSequence("s", sameObject ? first : new ThreeSteps(Journal, Wait.Seconds(0.5f), "b"));
        var tag = sameObject ? "a" : "b";
        _rig.RunFrames(8);

        Assert.Equal(["a0", "a1", "a stopped", $"{tag}0", $"{tag}1"], Journal);
        Assert.True(_owner.IsSequenceRunning("s"));
    }

    [Fact]
    public void A_stopped_sequence_runs_none_of_its_steps_and_runs_again_from_the_start_when_restarted()
    {
        var steps = new ThreeSteps(Journal, Wait.Seconds(0.5f));
        _owner.StartSequence("s", steps);
        _owner.StopSequence("s");
        // Twenty frames are well past the eight the wait needed, so a step that survived the stop
        // would show up in the journal.
        _rig.RunFrames(20);
        Assert.Equal(["0", " stopped"], Journal);
        Assert.False(steps.IsInUse);

        _owner.StartSequence("s", steps);
        _rig.RunFrames(20);

        Assert.Equal(["0", " stopped", "0", "1", "2"], Journal);
    }

    [Fact]
    public void A_sequence_that_ended_is_not_stopped_again_when_restarted()
    {
        var steps = new ThreeSteps(Journal, Wait.NextFrame);
        _owner.StartSequence("s", steps);
        // Steps 1 and 2 take one frame each and the third frame is spare, so the run has ended by
        // itself before the restart. The restart therefore adds only "0" and no stop note.
        _rig.RunFrames(3);

        _owner.StartSequence("s", steps);

        Assert.Equal(["0", "1", "2", "0"], Journal);
    }

    [Fact]
    public void One_object_cannot_run_as_two_sequences_at_once()
    {
        var steps = new ThreeSteps(Journal, Wait.Seconds(0.5f));
        _owner.StartSequence("s", steps);

        // The refused start must leave the first run untouched: "s" still reaches step 1 on its
        // eighth frame, and "t" is never registered.
        Assert.Throws<InvalidOperationException>(() => _owner.StartSequence("t", steps));
        _rig.RunFrames(8);

        Assert.Equal(["0", "1"], Journal);
        Assert.False(_owner.IsSequenceRunning("t"));
    }

    [Fact]
    public void A_step_that_restarts_its_own_sequence_leaves_the_new_run_going()
    {
        var steps = new SelfRestarting(_owner, Journal);
        _owner.StartSequence("s", steps);
        _rig.RunFrames(4);

        // Step 1 restarts the sequence on frame 1, which notes "stopped" and the new "0" before
        // the old step has returned. Frames 2 to 4 then give "1", "2" and "3". The false returned
        // by the old step must end only the old run, not the one that replaced it under the same
        // name.
        Assert.Equal(["0", "1", "stopped", "0", "1", "2", "3"], Journal);
        Assert.True(_owner.IsSequenceRunning("s"));
    }

    [Fact]
    public void A_loop_of_steps_carries_its_overshoot_so_the_cycle_does_not_drift()
    {
        // One cycle of 0.8 s is about 39.6 frames, so the flaps belong on frames 40, 80 and 119.
        // Waits that each began afresh on the frame they resumed would put the third on 120.
        const float step = 0.0202f;
        const int cycles = 100;
        var rig = new Rig(step);
        var owner = rig.AddProbe("bird");
        var flaps = new List<long>();

        owner.StartSequence("flap", new Flap(0.8f, () => flaps.Add(rig.Scene.Clock.FrameCount)));
        // 100 × 0.8 / 0.0202 is about 3960.4, so the cast gives 3960 and the added frame reaches
        // the hundredth flap on 3961.
        rig.RunFrames((int)(cycles * 0.8f / step) + 1);

        // Decimal arithmetic keeps float rounding out of the expected frame numbers, where a tiny
        // error next to a whole number would shift the ceiling by one.
        var expected = Enumerable.Range(1, cycles).Select(n => (long)Math.Ceiling(n * 0.8m / (decimal)step)).ToArray();
        Assert.Equal(expected, flaps.Take(cycles));
    }

    [Fact]
    public void A_failing_step_is_logged_and_stopped_and_the_object_can_run_again()
    {
        var steps = new Failing(Journal);
        _owner.StartSequence("bad", steps);
        _rig.RunFrame();

        Assert.Contains("'bad'", Assert.Single(_rig.Errors));
        Assert.False(_owner.IsSequenceRunning("bad"));
        _owner.StartSequence("bad", steps);
        // The throwing step has already noted "1"; OnStopped follows as it does for a manual stop,
        // and the object is then free to start again at step 0.
        Assert.Equal(["0", "1", "stopped", "0"], Journal);
    }

    [Fact]
    public void A_pooled_sequence_carries_nothing_of_the_one_that_used_it_before()
    {
        IEnumerator<Wait> Short()
        {
            yield return Wait.Seconds(3f);
        }

        IEnumerator<Wait> Failing()
        {
            Journal.Add("new.first");
            yield return Wait.Seconds(0.5f);
            throw new InvalidOperationException("broken step");
        }

        var other = _rig.AddProbe("other");
        _owner.StartSequence("old", Short());
        // The 3 s wait ends on frame 48, so after 60 frames the first sequence has finished and
        // nothing is running.
        _rig.RunFrames(60);
        Assert.Equal(0, _rig.Scene.Sequences.RunningCount);

        var reused = other.StartSequence("new", Failing());
        // Owner, name and wait must all belong to the new sequence. Time left over from the old
        // wait would end the new 0.5 s wait before its eighth frame, and a stale owner or name
        // would appear in the error text.
        Assert.Same(other, reused.Owner);
        Assert.Equal("new", reused.Name);
        _rig.RunFrames(7);
        Assert.True(reused.IsRunning);
        _rig.RunFrame();

        Assert.False(other.IsSequenceRunning("new"));
        Assert.Contains("'new' of other", Assert.Single(_rig.Errors));
        Assert.Equal(["new.first"], Journal);
    }

    [Fact]
    public void Restarting_steps_by_name_allocates_nothing_once_the_pool_is_warm()
    {
        // A scene without the journal-writing probe.
        var rig = new Rig();
        var owner = rig.Scene.CreateObject("quiet").AddComponent<Quiet>();
        var steps = new ThreeSteps(Journal, Wait.NextFrame);
        // One round covers the restart paths: starting over the run left by the previous round,
        // stopping and starting again, and restarting twice within a frame.
        void Restarts()
        {
            owner.StartSequence("s", steps);
            rig.RunFrame();
            owner.StopSequence("s");
            rig.RunFrame();
            owner.StartSequence("s", steps);
            owner.StartSequence("s", steps);
            rig.RunFrame();
        }

        // The first round fills the pool and does any one-time work outside the measurement.
        Restarts();
        // A round adds at most eight notes, so the fifty measured rounds add about 400. Reserving
        // room for 1000 keeps the list from growing and being counted as an allocation.
        Journal.Capacity = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            Restarts();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Quiet : Engine.Scenes.Component;

    /// <summary>Notes "tag0", waits, notes "tag1", waits, notes "tag2" and ends; notes "tag stopped" when stopped.</summary>
    private sealed class ThreeSteps(List<string> journal, Wait wait, string tag = "") : SequenceSteps
    {
        private static readonly string[] Numbers = ["0", "1", "2"];
        /// <summary>
        /// The notes are joined once here so that Run and OnStopped only add existing strings,
        /// which the allocation test relies on.
        /// </summary>
        private readonly string[] _notes = [tag + Numbers[0], tag + Numbers[1], tag + Numbers[2]];
        private readonly string _stopped = tag + " stopped";

        protected override bool Run(int index, out Wait next)
        {
            journal.Add(_notes[index]);
            next = wait;
            // Indexes 0 and 1 ask for another step; index 2 returns false, which ends the sequence
            // at once whatever wait was set.
            return index < 2;
        }

        protected override void OnStopped() => journal.Add(_stopped);
    }

    private sealed class SelfRestarting(Probe owner, List<string> journal) : SequenceSteps
    {
        /// <summary>
        /// Lives in the object and not in the run, so it survives the restart and keeps the second
        /// run from restarting again at step 1.
        /// </summary>
        private bool _restarted;

        protected override bool Run(int index, out Wait wait)
        {
            journal.Add(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            wait = Wait.NextFrame;
            if (index == 1 && !_restarted)
            {
                _restarted = true;
                owner.StartSequence("s", this);
                return false;
            }

            return true;
        }

        protected override void OnStopped() => journal.Add("stopped");
    }

    private sealed class Flap(float period, Action flapped) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            if (index == 1)
            {
                flapped();
                // Makes index 1 the next step again. Step 0 only waits, so the first flap comes
                // one full period after the start.
                GoTo(1);
            }

            wait = Wait.Seconds(period);
            return true;
        }
    }

    private sealed class Failing(List<string> journal) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            journal.Add(index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            wait = Wait.NextFrame;
            return index == 0 ? true : throw new InvalidOperationException("broken step");
        }

        protected override void OnStopped() => journal.Add("stopped");
    }
}
