/*
 * Plays the same moments with reduced motion on and off and checks that movement occurs only when
 * it is off, while labels, scores and timing stay the same. Most checks compare a position, size
 * or scale with a resting value taken beforehand, so that value has to be read before the effect
 * starts. Tests of feedback in a run begin from Running, while those of the sky and the title
 * build their own fixture to control when the option is set. The option goes through the scene's
 * PlayerOptionsManager, as it does in the game.
 */
using System.Numerics;
using FlumboozleBirds.Game.Feedback;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Motion;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Tests.Birds;

namespace FlumboozleBirds.Game.Tests.Options;

/// <summary>With reduced motion the run's feedback and the menus keep still; what they tell is still shown.</summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// One frame at 60 per second, used as a margin when a wait must end just past a limit.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static GameFixture Running(bool reduced)
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        fixture.Host.RunFrame();
        fixture.Hold();
        // The option is set with the run already going, so the feedback has to heed a change made
        // after the scene was built.
        fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!.SetReducedMotion(reduced);
        return fixture;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_death_shakes_and_flashes_only_without_reduced_motion(bool reduced)
    {
        var fixture = Running(reduced);
        var flash = fixture.Game.Feedback.Death.Flash!;

        fixture.Player().InvokeDeath();
        var shook = false;
        var flashed = false;
        // Twenty frames are a third of a second. Results are gathered with |= because a single
        // frame may catch the shake at zero or the flash already gone.
        for (var frame = 0; frame < 20; frame++)
        {
            fixture.Host.RunFrame();
            shook |= fixture.Host.Scene.WorldOffset != Vector2.Zero;
            flashed |= flash.SceneObject.ActiveInHierarchy;
        }

        Assert.Equal(!reduced, shook);
        Assert.Equal(!reduced, flashed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_points_label_rises_and_its_puff_pops_only_without_reduced_motion(bool reduced)
    {
        var fixture = Running(reduced);

        fixture.Game.Play.Score.CountScore(1);
        var label = Assert.Single(fixture.Game.Feedback.Points.Labels, l => l.SceneObject.ActiveInHierarchy);
        // The height is read before any frame runs, so it is the label's starting point.
        var start = label.Transform.Position.Y;
        fixture.Host.RunFrame();
        Assert.Equal(!reduced, fixture.Game.Feedback.Points.Pops.Any(p => p.SceneObject.ActiveInHierarchy));
        fixture.Host.AdvanceSeconds(PointFeedback.RiseSeconds / 2f);

        Assert.True(label.SceneObject.ActiveInHierarchy, "the worth is shown either way");
        Assert.Equal("+1", label.Text);
        // Halfway through the rise the label must be more than one unit up, or, with reduced
        // motion, not.
        Assert.Equal(!reduced, label.Transform.Position.Y > start + 1f);
        // With the frame and the half already run, this makes the whole rise time plus three
        // frames, just past the label's end.
        fixture.Host.AdvanceSeconds(PointFeedback.RiseSeconds / 2f + 2 * Frame);
        Assert.False(label.SceneObject.ActiveInHierarchy, "and goes on time either way");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Slow_motion_slows_the_game_only_without_reduced_motion(bool reduced)
    {
        var fixture = Running(reduced);
        var clock = fixture.Host.Scene.Clock;

        fixture.Game.Play.Score.StartSequence("slow", EE.ActivateSlowMotion(clock, 0.5f, 1f, 0.1f));
        fixture.Host.AdvanceSeconds(0.3f);

        Assert.Equal(reduced ? 1f : 0.5f, clock.TimeScale);
        // By now the slowdown has run out, so the clock is back at 1 in both cases.
        fixture.Host.AdvanceSeconds(2.5f);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_score_counter_pulses_at_a_point_only_without_reduced_motion(bool reduced)
    {
        var fixture = Running(reduced);
        var counter = fixture.Game.Play.Score.Text_Counter_Score!;
        var size = counter.FontSize;

        fixture.Game.Play.Score.CountScore(1);

        Assert.Equal("1", counter.Text);
        // No frame has run since the point was counted, so the pulse has to change the size within
        // CountScore itself.
        Assert.Equal(reduced, counter.FontSize == size);
        fixture.Host.AdvanceSeconds(0.5f);
        Assert.Equal(size, counter.FontSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_best_and_double_score_pop_in_only_without_reduced_motion(bool reduced)
    {
        var fixture = Running(reduced);
        var score = fixture.Game.Play.Score;
        // A high score of zero makes the first point a new best.
        score.HighScore = 0;

        fixture.Game.Play.Abilities.ActivateDoubleScore();
        score.CountScore(1);
        // After a single frame a pop-in is still well below full size, while with reduced motion
        // the scale is 1 from the start.
        fixture.Host.RunFrame();

        var newBest = fixture.Game.Feedback.NewBest.Label!.Transform.LocalScale.X;
        var times = fixture.Game.Feedback.DoubleScore.Display!.Transform.LocalScale.X;
        if (reduced)
        {
            Assert.Equal(1f, newBest);
            Assert.Equal(1f, times);
        }
        else
        {
            Assert.True(newBest < 0.9f, $"new best at {newBest}");
            Assert.True(times < 0.9f, $"x2 at {times}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hills_and_the_clouds_drift_in_a_turn_only_without_reduced_motion(bool reduced)
    {
        var fixture = new GameFixture();
        fixture.Game.Modes.StartGameModeDelay = 1e6f;
        fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!.SetReducedMotion(reduced);
        var clouds = fixture.Game.Menus.Background.Cloud_Parents!.Transform;
        var wind = fixture.Host.Scene.FindComponent<InGameMenu>(includeInactive: true)!.Background!.Transform;
        // Resting places are taken before the turn. With reduced motion the sky must match them
        // exactly after two seconds of play.
        var (cloudsAt, windAt) = (clouds.LocalPosition, wind.LocalPosition);

        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(2f);

        Assert.Equal(reduced, clouds.LocalPosition == cloudsAt);
        Assert.Equal(reduced, wind.LocalPosition == windAt);
    }

    [Fact]
    public void Reduced_motion_chosen_in_the_pause_stills_the_sky_at_once()
    {
        var fixture = new GameFixture();
        fixture.Game.Modes.StartGameModeDelay = 1e6f;
        var clouds = fixture.Game.Menus.Background.Cloud_Parents!.Transform;
        var wind = fixture.Host.Scene.FindComponent<InGameMenu>(includeInactive: true)!.Background!.Transform;
        var (cloudsAt, windAt) = (clouds.LocalPosition, wind.LocalPosition);
        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(2f);
        fixture.Game.Pause.PauseGame();

        fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!.SetReducedMotion(true);
        fixture.Game.Pause.UnPauseGame();
        // Five seconds reach past the countdown into the running game, so a sky that drifted again
        // on resuming would be caught.
        fixture.Host.AdvanceSeconds(5f);

        // The sky has to be back at its resting place, and not merely stopped where the two
        // seconds of drift had left it.
        Assert.Equal(cloudsAt, clouds.LocalPosition);
        Assert.Equal(windAt, wind.LocalPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_pre_game_title_drops_in_only_without_reduced_motion(bool reduced)
    {
        var fixture = new GameFixture();
        fixture.Host.Scene.FindComponent<PlayerOptionsManager>()!.SetReducedMotion(reduced);
        var titleObject = fixture.Game.Menus.PreGame.SceneObject.FindChild("Title")!;
        var title = titleObject.Transform;
        var rest = titleObject.GetComponent<UIMotionJump>()!.GetStartPosition();
        // Leaving for another menu first makes the pre-game menu open anew, which is what sets off
        // the title's drop.
        fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
        fixture.Host.AdvanceSeconds(1f);

        fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        // Three frames in, the drop is still under way. A second later the title must rest at the
        // same place in both cases.
        fixture.Host.RunFrames(3);

        Assert.Equal(reduced, title.LocalPosition == rest);
        fixture.Host.AdvanceSeconds(1f);
        Assert.Equal(rest, title.LocalPosition);
    }
}
