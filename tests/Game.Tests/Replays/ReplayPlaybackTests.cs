/*
 * Records scripted runs with RecordedRun and plays them back in a HeadlessReplay, which must
 * arrive at the same result without the player. Listeners and queued inputs are attached to the
 * replay's game and host before Run, which then plays to the end and returns the outcome. Apart
 * from the run itself, the tests check that the recorded frames decide when a pause ends, that the
 * pause button stays hidden, and that live key presses or clicks do not mix with the recorded
 * inputs.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Game.Tests.Replays;

public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// The seeds belong to their extras: a seed has to produce a run in which the named things
    /// really happen, and AssertPlayedAsScripted fails the case if it does not. After a change to
    /// the game rules a row may need another seed.
    /// </summary>
    public static TheoryData<int, GameModeTypes, int, RunExtras> Runs => new()
    {
        { 7, GameModeTypes.Arcade, 0, RunExtras.None },
        { 3, GameModeTypes.Arcade, 0, RunExtras.Pauses },
        { 11, GameModeTypes.Arcade, 0, RunExtras.AppPauses | RunExtras.Pauses },
        { 10, GameModeTypes.Arcade, 0, RunExtras.DoubleScoreTurn },
        { 4, GameModeTypes.Arcade, 0, RunExtras.ChasesStar },
        { 12, GameModeTypes.Arcade, 0, RunExtras.AfterTwoGames | RunExtras.Pauses },
        { 1, GameModeTypes.Stage, 0, RunExtras.None },
        { 2, GameModeTypes.Stage, 1, RunExtras.AfterTwoGames },
        { 4, GameModeTypes.Stage, 3, RunExtras.Pauses | RunExtras.ChasesStar },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_headless_to_the_same_score_and_the_same_final_state(int seed, GameModeTypes mode, int stage, RunExtras extras)
    {
        var run = RecordedRun.Play(seed, mode, stage, extras);
        AssertPlayedAsScripted(run, extras);
        // The replay goes through the file bytes rather than straight into playback, so a field
        // lost in writing would show up here as a different run.
        var replay = new HeadlessReplay(ReplayFormat.Read(ReplayFormat.Write(run.Replay)), GameFixture.DefaultContentDirectory);

        var outcome = replay.Run();

        Assert.True(outcome.Replayed, outcome.Refusal);
        Assert.Equal(run.Replay.Score, outcome.Score);
        Assert.Equal(run.Replay.Frames, outcome.Frames);
        Assert.Equal(run.Replay.Events, replay.Playback.Result!.Events);
        // Two different runs can share a score, so the state of the recorded game and of the
        // replayed one are compared as well.
        Assert.Equal(RecordedRun.StateOf(run.Fixture.Game), RecordedRun.StateOf(replay.Game));
    }

    [Fact]
    public void The_resume_countdown_ends_in_the_frame_the_replay_says_not_when_the_clock_says()
    {
        var run = RecordedRun.Play(3, extras: RunExtras.Pauses).Replay;
        var firstEnd = run.Events.First(e => e.Input == ReplayInput.CountdownEnd);
        // If the countdown ended in frame 200, the edited replay says 240. A game that still timed
        // the countdown by its clock would resume at the old frame.
        var later = firstEnd with { Frame = firstEnd.Frame + 40 };
        // Playback takes the inputs in frame order, so the list is sorted again after the move.
        // OrderBy is stable, so inputs of the same frame keep their order.
        var edited = run with { Events = [.. run.Events.Select(e => e == firstEnd ? later : e).OrderBy(e => e.Frame)] };
        var replay = new HeadlessReplay(edited, GameFixture.DefaultContentDirectory);

        var ended = 0;
        // Keeps the frame of the first OnGameRun raised while canGameResume is set. Zero means
        // none seen yet, and once a frame is stored later resumes leave it alone.
        replay.Game.Events.AddListener(GameEvents.OnGameRun, () => ended = ended == 0 && replay.Game.Pause.canGameResume ? replay.Game.Replays.RunFrame : ended);
        // The outcome is left unchecked because the moved resume can change how the rest of the
        // run goes.
        replay.Run();

        Assert.Equal(later.Frame, ended);
    }

    [Fact]
    public void The_pause_button_never_shows_while_a_replay_plays_through_its_turns_and_pauses()
    {
        var run = RecordedRun.Play(3, extras: RunExtras.Pauses).Replay;
        var replay = new HeadlessReplay(run, GameFixture.DefaultContentDirectory);
        var button = replay.Game.Pause.PauseBtn!;
        var timesShown = 0;
        // The button is sampled at turn starts and whenever the game begins to run, which includes
        // the return from a pause.
        replay.Game.Events.AddListener(GameEvents.OnTurnStart, () => timesShown += button.ActiveSelf ? 1 : 0);
        replay.Game.Events.AddListener(GameEvents.OnGameRun, () => timesShown += button.ActiveSelf ? 1 : 0);

        var outcome = replay.Run();

        // Without this, a replay that stopped early would pass simply because few events were
        // raised.
        Assert.True(outcome.Matches(run), outcome.Refusal);
        Assert.Equal(0, timesShown);
        Assert.False(button.ActiveSelf, "the pause button after the run");
    }

    /// <summary>
    /// Each action queues one press on the scripted input. The second argument is the centre of the
    /// pause button, which only the click uses.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput, Vector2>> WatchersInputs => new()
    {
        { "a pad's Start", (input, _) => input.Press(Key.Start) },
        { "Escape", (input, _) => input.Press(Key.Escape) },
        { "Space", (input, _) => input.Tap() },
        { "a click where the pause button sits", (input, pauseButton) => input.Click(pauseButton) },
    };

    [Theory]
    [MemberData(nameof(WatchersInputs))]
    public void What_the_watcher_presses_while_a_run_replays_never_reaches_the_run(string what, Action<ScriptedInput, Vector2> press)
    {
        var run = RecordedRun.Play(7).Replay;
        var replay = new HeadlessReplay(run, GameFixture.DefaultContentDirectory);
        var input = replay.Host.Input;
        var pauseButton = replay.Game.Pause.PauseBtn!.GetComponent<UiImage>()!.Rect.Center;

        // Each queued input lands on a frame of its own: the presses come well into the run, between frames that only move the pointer.
        for (var frame = 0; frame < HeadlessReplay.SettleFrames + run.Frames / 2; frame++)
        {
            input.MovePointer(Vector2.Zero);
            // Presses begin more than 60 frames after settling and then come at multiples of 50,
            // up to the middle of the run. The recorded run must be long enough for at least one
            // of them to fall in that span.
            if (frame > HeadlessReplay.SettleFrames + 60 && frame % 50 == 0)
            {
                press(input, pauseButton);
            }
        }

        var outcome = replay.Run();

        Assert.True(outcome.Matches(run), $"{what}: replayed {outcome.Score} in {outcome.Frames} frames, recorded {run.Score} in {run.Frames}");
        // Compares the inputs noted during playback too: a press could slip into the run without
        // changing its score or length.
        Assert.Equal(run.Events, replay.Playback.Result!.Events);
    }

    /// <summary>A run that did not do what its case names would prove nothing about replaying it.</summary>
    private static void AssertPlayedAsScripted(RecordedRun run, RunExtras extras)
    {
        var inputs = run.Replay.Events.Select(e => e.Input).ToHashSet();
        Assert.True(run.Replay.Score > 0, "the run scored");
        Assert.True(run.Replay.Events.Count(e => e.Input == ReplayInput.Tap) > 10, "the run was played with taps");
        // Equality checks both directions: a countdown end must appear if the case has pauses of
        // either kind, and must be absent if it has none. The two lines below work the same way.
        Assert.Equal(extras.HasFlag(RunExtras.Pauses) || extras.HasFlag(RunExtras.AppPauses), inputs.Contains(ReplayInput.CountdownEnd));
        Assert.Equal(extras.HasFlag(RunExtras.AppPauses), inputs.Contains(ReplayInput.AppPaused));
        Assert.Equal(extras.HasFlag(RunExtras.DoubleScoreTurn), run.Replay.DoubleScoreTurn);
        if (extras.HasFlag(RunExtras.ChasesStar))
        {
            Assert.True(run.CaughtStar, "the bird caught the Star");
        }
    }
}
