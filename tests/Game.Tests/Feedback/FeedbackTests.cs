/*
 * Follows the visual and audible effects of a run: the shake and flash at a death, the puff and
 * label of a point, the new-best label, the double-score display and the stage-win banner. Running
 * prepares a started game, then a test triggers an effect through the player, the score, the
 * abilities or the game events and advances the host past its duration. A last test measures the
 * memory allocated per stretch of frames, with a renderer that only counts texts.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Feedback;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Tests.Birds;

namespace FlumboozleBirds.Game.Tests.Feedback;

/// <summary>Each effect of the run starts on its event and is gone when its time is up, stepped on the game clock.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class FeedbackTests
{
    /// <summary>
    /// Waits that must outlast an effect add two of these, so that an end falling between two
    /// frames has been handled.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static GameFixture Running()
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        fixture.Host.RunFrame();
        fixture.Hold();
        return fixture;
    }

    /// <summary>
    /// Fails both when no label is shown and when more than one is, so it also proves that one
    /// point brings up one label.
    /// </summary>
    private static UiText ShownLabel(GameFixture fixture) =>
        Assert.Single(fixture.Game.Feedback.Points.Labels, l => l.SceneObject.ActiveInHierarchy);

    [Fact]
    public void A_death_shakes_the_field_and_flashes_white_and_both_end_on_time()
    {
        var fixture = Running();
        var scene = fixture.Host.Scene;
        var flash = fixture.Game.Feedback.Death.Flash!;
        Assert.False(flash.SceneObject.ActiveInHierarchy, "no flash before the death");

        fixture.Player().InvokeDeath();
        fixture.Host.RunFrame();
        Assert.True(flash.SceneObject.ActiveInHierarchy, "the flash shows at the death");
        Assert.InRange(flash.Color.A, 0.5f, DeathFeedback.FlashAlpha);
        // The shake is checked one frame after the flash, once it has had a frame to move the
        // field.
        fixture.Host.RunFrame();
        Assert.NotEqual(Vector2.Zero, scene.WorldOffset);

        fixture.Host.AdvanceSeconds(DeathFeedback.ShakeSeconds);
        Assert.Equal(Vector2.Zero, scene.WorldOffset);
        // The waits add up to the flash time plus a few frames. The shake time already spent is
        // subtracted, which needs the flash to last longer than the shake.
        fixture.Host.AdvanceSeconds(DeathFeedback.FlashSeconds - DeathFeedback.ShakeSeconds + 2 * Frame);
        Assert.False(flash.SceneObject.ActiveInHierarchy, "the flash is gone");
    }

    [Fact]
    public void A_point_pops_by_the_bird_and_its_worth_rises_and_fades_on_time()
    {
        var fixture = Running();
        var bird = fixture.Player().Transform.Position;

        fixture.Game.Play.Score.CountScore(1);
        var label = ShownLabel(fixture);
        var pop = Assert.Single(fixture.Game.Feedback.Points.Pops, p => p.SceneObject.ActiveInHierarchy);
        Assert.Equal("+1", label.Text);
        Assert.Equal(bird.Y + PointFeedback.Offset.Y, label.Transform.Position.Y, 1);
        Assert.Equal(pop.Transform.Position, label.Transform.Position);

        fixture.Host.AdvanceSeconds(PointFeedback.PopSeconds + 2 * Frame);
        Assert.False(pop.SceneObject.ActiveInHierarchy, "the puff is gone");
        // The puff and the label start together but end apart. The next wait covers only what is
        // left of the longer rise.
        Assert.True(label.SceneObject.ActiveInHierarchy, "the label still rises");
        fixture.Host.AdvanceSeconds(PointFeedback.RiseSeconds - PointFeedback.PopSeconds);
        Assert.False(label.SceneObject.ActiveInHierarchy, "the label is gone");
        // The hidden label keeps its last position, so the full height of the rise can still be
        // read.
        Assert.Equal(bird.Y + PointFeedback.Offset.Y + PointFeedback.Rise, label.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(false, "+1")]
    [InlineData(true, "+2")]
    public void The_label_tells_what_the_point_was_worth(bool doubleScore, string expected)
    {
        var fixture = Running();
        if (doubleScore)
        {
            fixture.Game.Play.Abilities.ActivateDoubleScore();
        }

        // The call is the same in both rows. The label must show the worth after doubling, not the
        // number passed in.
        fixture.Game.Play.Score.CountScore(1);

        Assert.Equal(expected, ShownLabel(fixture).Text);
    }

    [Fact]
    public void New_best_shows_once_a_run_at_the_point_that_passes_the_best_and_goes_on_time()
    {
        var fixture = Running();
        var score = fixture.Game.Play.Score;
        var label = fixture.Game.Feedback.NewBest.Label!;
        // With a best of 2 the first point stays below, the second equals it and only the third
        // passes it.
        score.HighScore = 2;

        score.CountScore(1);
        score.CountScore(1);
        Assert.False(label.SceneObject.ActiveInHierarchy, "equal to the best is not a new best");
        score.CountScore(1);
        Assert.True(label.SceneObject.ActiveInHierarchy, "the point above the best shows it");
        Assert.Equal(fixture.Game.Play.Colors.New_Record, score.Text_Counter_Score!.Color);

        fixture.Host.AdvanceSeconds(NewBestFeedback.ShowSeconds + 2 * Frame);
        Assert.False(label.SceneObject.ActiveInHierarchy, "it goes after its time");
        // This fourth point is above the old best too, so only the once-a-run rule keeps the label
        // hidden.
        score.CountScore(1);
        Assert.False(label.SceneObject.ActiveInHierarchy, "once a run");
    }

    [Fact]
    public void The_double_score_shows_times_two_with_its_time_left_and_goes_with_its_end_sound()
    {
        var fixture = Running();
        var feedback = fixture.Game.Feedback.DoubleScore;
        var audio = fixture.Game.Audio;

        fixture.Game.Play.Abilities.ActivateDoubleScore();
        Assert.True(feedback.Display!.ActiveInHierarchy);
        Assert.Same(audio.StarPickup, audio.Source_Feedback!.Clip);
        fixture.Host.AdvanceSeconds(AbilityManager.DoubleScoreSeconds / 2f);
        // TimeLeft is a fraction of the whole duration, not a number of seconds, and the bar
        // shrinks in step with it: half the time leaves half of FillWidth.
        Assert.Equal(0.5f, feedback.TimeLeft, 1);
        Assert.Equal(feedback.FillWidth / 2f, feedback.Fill!.Size.X, 0);

        fixture.Host.AdvanceSeconds(AbilityManager.DoubleScoreSeconds / 2f + 2 * Frame);
        Assert.False(feedback.Display.ActiveInHierarchy, "gone when the double score ends");
        Assert.Same(audio.DoubleScoreEnd, audio.Source_Feedback.Clip);
    }

    [Fact]
    public void A_double_score_cut_off_by_the_turn_end_goes_without_its_end_sound()
    {
        var fixture = Running();
        var audio = fixture.Game.Audio;
        fixture.Game.Play.Abilities.ActivateDoubleScore();

        fixture.Player().InvokeDeath();
        fixture.Host.AdvanceSeconds(0.2f);

        Assert.False(fixture.Game.Feedback.DoubleScore.Display!.ActiveInHierarchy);
        // The clip of the feedback source is still the pickup sound, which shows that the end
        // sound never replaced it.
        Assert.Same(audio.StarPickup, audio.Source_Feedback!.Clip);
    }

    [Fact]
    public void A_stage_win_is_celebrated_when_it_is_decided_until_the_game_ends()
    {
        var fixture = Running();
        var banner = fixture.Game.Feedback.StageWin.Banner!;

        fixture.Game.Events.EndGame();
        // EndGame only begins the delayed end, and the result is reported after it. The banner
        // must appear at the result and last until that delay is over.
        fixture.Game.Modes.EndGameMode(GameModeResultTypes.Win);
        Assert.True(banner.ActiveInHierarchy, "the banner shows at the win");

        fixture.Host.AdvanceSeconds(EventStateManager.GameEndDelaySeconds + 2 * Frame);
        Assert.False(banner.ActiveInHierarchy, "gone with the game's end");
    }

    [Fact]
    public void A_lost_game_shows_no_banner()
    {
        var fixture = Running();

        fixture.Player().InvokeDeath();
        fixture.Host.AdvanceSeconds(0.5f);

        Assert.False(fixture.Game.Feedback.StageWin.Banner!.ActiveInHierarchy);
    }

    /// <summary>
    /// The run itself may allocate now and then; the effects may add nothing to it. The bytes of a
    /// stretch of frames while the effects play are set against those of as many frames just before.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_effects_allocate_nothing_while_they_play(bool death)
    {
        var fixture = Running();
        var renderer = new CountingRenderer();
        var score = fixture.Game.Play.Score;
        // A best of 1 lets a single doubled point, worth 2, bring up the new-best label as well.
        // Undoubled it would only equal the best, so the double score has to be activated before
        // the point is counted.
        score.HighScore = 1;
        // These frames are run and their result dropped, so that one-time costs such as compiling
        // methods and filling caches don't count in the quiet stretch.
        Frames(fixture, renderer, 30);
        var quiet = Frames(fixture, renderer, 12);

        if (death)
        {
            // A death at no score: the turn's end stores nothing new.
            fixture.Player().InvokeDeath();
        }
        else
        {
            fixture.Game.Play.Abilities.ActivateDoubleScore();
            score.CountScore(1);
        }

        // Three unmeasured frames take in the start of the effects. The check below then makes
        // sure that they are still playing when the measurement begins.
        Frames(fixture, renderer, 3);
        var effects = fixture.Game.Feedback;
        Assert.True(death ? effects.Death.IsShaking : effects.DoubleScore.IsShowing && effects.NewBest.Label!.SceneObject.ActiveInHierarchy);
        var playing = Frames(fixture, renderer, 12);

        Assert.True(playing <= quiet, $"{playing} bytes while the effects play, {quiet} before");
        // Without any text drawn, the comparison would say nothing about the cost of drawing the
        // labels.
        Assert.True(renderer.Texts > 0);
    }

    private static long Frames(GameFixture fixture, IRenderer renderer, int count)
    {
        // The counter covers the current thread only, so allocations on other threads don't
        // disturb it. The stretch includes both the frame step and the drawing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            fixture.Host.RunFrame();
            fixture.Host.Scene.Draw(renderer);
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private sealed class CountingRenderer : IRenderer
    {
        public int Texts { get; private set; }

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
        {
        }

        public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Texts++;

        /// <summary>
        /// Gives a fixed width per character so that layout works without a font: four characters
        /// at size 20 measure 44 by 20.
        /// </summary>
        public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}
