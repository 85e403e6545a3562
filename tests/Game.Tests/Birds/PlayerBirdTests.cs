/*
 * Drives the player's bird through headless games and checks its flight, death, reassembly and
 * preview behaviour. Most tests begin with PlayRun.Start, which has already made the first tap, so
 * the run is on; those that need the state before that tap build a GameFixture themselves. Game
 * time moves only when the host is stepped by a tap, a frame, a span of seconds or RunUntil, so
 * the order of steps and checks matters. Tests about dying must ask for playerCanDie, which
 * PlayRun.Start leaves off by default.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.Tests.Birds;

public class PlayerBirdTests
{
    [Theory]
    [InlineData(-3000f)]
    [InlineData(-450f)]
    [InlineData(0f)]
    [InlineData(900f)]
    public void A_tap_during_the_run_sets_exactly_the_jump_velocity_whatever_the_bird_was_doing(float verticalSpeed)
    {
        var fixture = PlayRun.Start();
        fixture.Host.AdvanceSeconds(0.3f);
        // Set right before the tap, so the jump has to replace the old speed instead of adding to
        // it: from -3000 a sum would end far below the jump velocity, and from 900 above it.
        fixture.Body().Velocity = new Vector2(0f, verticalSpeed);

        fixture.Host.Tap();

        var jump = fixture.Game.Play.Character.JumpVelocity;
        Assert.Equal(new Vector2(jump.X, jump.Y), fixture.Body().Velocity);
        Assert.True(jump.Y > 0f);
    }

    [Fact]
    public void Tapping_without_pause_holds_the_bird_under_the_ceiling_in_reach_of_the_top_row()
    {
        var fixture = PlayRun.Start();
        var ceiling = fixture.Game.Play.Character.CeilingY;
        var highest = float.MinValue;
        // Tap is the only call here that steps the host, so the bird gets a jump on each step and
        // has no chance to fall away.
        for (var i = 0; i < 120; i++)
        {
            fixture.Host.Tap();
            highest = MathF.Max(highest, fixture.Player().Transform.Position.Y);
        }

        // Exact equality shows both that the bird reaches the ceiling and that it is held there
        // without overshooting by even a fraction.
        Assert.Equal(ceiling, highest);
        Assert.True(ceiling < Game.Support.ScreenSpace.Top);
        // Repeated taps must not pile up speed beyond that of a single jump.
        Assert.True(fixture.Body().Velocity.Y <= fixture.Game.Play.Character.JumpVelocity.Y);

        // Falling away from it is free again.
        fixture.Host.AdvanceSeconds(0.8f);
        Assert.True(fixture.Player().Transform.Position.Y < ceiling - 100f);
    }

    [Fact]
    public void The_bird_hangs_until_the_first_tap_then_falls_with_its_sensor_on()
    {
        // Built by hand because PlayRun.Start would already have tapped and let the bird go.
        var fixture = new GameFixture();
        fixture.InitGame();
        var start = fixture.Player().Transform.Position;
        fixture.Host.AdvanceSeconds(1f);
        Assert.Equal(start, fixture.Player().Transform.Position);
        Assert.False(fixture.Player().body_parts[(int)body_parts_name.Sensor].ActiveSelf);

        fixture.Host.Tap();
        // Long enough for the rise of the starting tap to be used up and for the bird to sink
        // below where it hung.
        fixture.Host.AdvanceSeconds(1.2f);

        Assert.True(fixture.Player().Transform.Position.Y < start.Y);
        Assert.True(fixture.Player().body_parts[(int)body_parts_name.Sensor].ActiveSelf);
    }

    [Fact]
    public void The_ground_kills_the_bird_and_the_game_ends_lost_one_frame_after_the_explosion()
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        var events = fixture.Game.Events;

        // A body part that stops being kinematic marks the explosion. RunUntil returns as soon as
        // that holds, so the checks below see the moment before the turn ends.
        Assert.True(fixture.Host.RunUntil(() => !fixture.PartBody((int)body_parts_name.body).IsKinematic, 5f));
        Assert.False(events.OnTurnEnd);
        Assert.NotEqual(GameModeResultTypes.Lose, fixture.Game.Modes.GameModeResult);
        Assert.Same(fixture.Game.Audio.PlayerDeath, fixture.Game.Audio.Source_PlayerAction!.Clip);

        // This single frame is the whole gap between explosion and lost game; running more would
        // hide a late turn end.
        fixture.Host.RunFrame();

        Assert.True(events.OnTurnEnd);
        Assert.Equal(GameModeResultTypes.Lose, fixture.Game.Modes.GameModeResult);
        Assert.False(fixture.Player().body_parts[(int)body_parts_name.Sensor].ActiveSelf);
        Assert.Equal(Vector2.Zero, fixture.Body().Velocity);
    }

    [Fact]
    public void The_bird_flies_back_together_only_at_game_end_and_pops_in()
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        var player = fixture.Player();
        var events = fixture.Game.Events;
        Assert.True(fixture.Host.RunUntil(() => events.OnTurnEnd, 5f));

        // Together with the 0.2 s allowed below, this pins the game end to between 2.9 and 3.1 s
        // after the turn end, with the parts still scattered until then.
        fixture.Host.AdvanceSeconds(2.9f);
        Assert.False(events.OnGameEnd);
        Assert.False(fixture.PartBody((int)body_parts_name.mouth).IsKinematic);
        Assert.NotEqual(player.body_parts_localpos[(int)body_parts_name.mouth], player.body_parts[(int)body_parts_name.mouth].Transform.LocalPosition);

        Assert.True(fixture.Host.RunUntil(() => events.OnGameEnd, 0.2f));
        Assert.Equal(player.StartingPosition, player.Transform.LocalPosition);
        // The root is back at its start at once, while the drawn body begins at zero scale and
        // grows to one during the pop-in checked at the end.
        Assert.Equal(Vector3.Zero, player.Body_Root!.Transform.LocalScale);
        Assert.False(player.body_parts[(int)body_parts_name.angry_emoticon].ActiveSelf);

        // The small margin lets the slowest part arrive. Parts are then compared by index with
        // their recorded rest positions, within a tolerance, and must be kinematic again.
        fixture.Host.AdvanceSeconds(GameUnitAI.ReassembleMaxSeconds + 0.05f);
        for (var i = 0; i < player.body_parts.Count; i++)
        {
            Assert.True(Vector3.Distance(player.body_parts_localpos[i], player.body_parts[i].Transform.LocalPosition) < 1e-3f, player.body_parts[i].Name);
            Assert.True(fixture.PartBody(i).IsKinematic);
        }

        Assert.Equal(Vector3.One, player.Body_Root.Transform.LocalScale);
    }

    [Fact]
    public void Death_is_ignored_on_the_tutorial_screen_and_after_the_turn_has_ended()
    {
        var fixture = new GameFixture(playerCanDie: true);
        fixture.InitGame();
        fixture.Host.AdvanceSeconds(0.2f);
        fixture.Player().InvokeDeath();
        // A death that took effect would explode the bird and end the turn one frame later, so two
        // frames leave room for both to show.
        fixture.Host.RunFrames(2);
        Assert.True(fixture.PartBody((int)body_parts_name.body).IsKinematic);
        Assert.False(fixture.Game.Events.OnTurnEnd);

        fixture.Host.Tap();
        // The game is ended before the death is asked for, so a bird that still exploded or a
        // result of Lose would come from the late death alone.
        fixture.Game.Events.EndGame();
        fixture.Player().InvokeDeath();
        fixture.Host.RunFrames(2);
        Assert.True(fixture.PartBody((int)body_parts_name.body).IsKinematic);
        Assert.NotEqual(GameModeResultTypes.Lose, fixture.Game.Modes.GameModeResult);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_enemy_of_the_pool_touching_the_sensor_kills_the_bird(bool ofThePool)
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        // Without gravity the bird stays on the enemy and cannot reach the ground, which would end
        // the turn in the stray's case too.
        fixture.Hold();
        SceneObject enemy;
        if (ofThePool)
        {
            enemy = EnemyModeManager.Instance!.Enemies[0];
        }
        else
        {
            // The stray has a fitting name and a collider right on the bird, but is not in the
            // manager's Enemies; being in the pool is what has to decide.
            enemy = fixture.Host.Scene.CreateObject("Enemy");
            enemy.AddComponent(new CircleCollider2D { Radius = 40f });
        }

        enemy.Transform.Position = fixture.Player().Transform.Position;
        fixture.Host.RunFrames(3);

        Assert.Equal(ofThePool, fixture.Game.Events.OnTurnEnd);
    }

    [Fact]
    public void A_preview_bird_ignores_every_phase_event()
    {
        var fixture = new GameFixture();
        var colors = fixture.Game.Play.Colors;
        // Created before InitGame so that it is in the scene for the start, the first tap and the
        // end of the game.
        var preview = BirdBuilder.Build(fixture.Host.Scene, "Preview", new PlayerAI { IsPreview = true }, colors.Bird_Blue, colors.Bird_Wing_Blue, 5f);
        var start = preview.Transform.Position;
        fixture.Host.RunFrame();

        fixture.InitGame();
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(1f);
        Assert.Equal(0f, preview.GetComponent<RigidBody2D>()!.GravityScale);
        Assert.Equal(start, preview.Transform.Position);
        Assert.False(preview.body_parts[(int)body_parts_name.Sensor].ActiveSelf);

        fixture.Game.Events.EndGame();
        // By 3.1 s after the end a real bird would be popping in from zero scale, so full scale
        // and no running tween show that the preview took no part.
        fixture.Host.AdvanceSeconds(3.1f);
        Assert.True(fixture.Game.Events.OnGameEnd);
        Assert.Equal(Vector3.One, preview.Body_Root!.Transform.LocalScale);
        Assert.False(fixture.Host.Scene.Tweens.IsTweening(preview.Body_Root.Transform));
    }

    [Fact]
    public void A_tap_before_the_rest_pose_is_recorded_leaves_the_bird_its_size()
    {
        var fixture = new GameFixture();
        fixture.InitGame();
        var scale = fixture.Player().Transform.LocalScale;

        // No time is advanced between InitGame and this tap, unlike in the tutorial test above, so
        // the tap comes as early as it can.
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(0.2f);

        Assert.Equal(scale, fixture.Player().Transform.LocalScale);
        // The recorded scale is checked as well as the live one, since a wrong record could spoil
        // the size later.
        Assert.Equal(scale, fixture.Player().StartingScale);
    }
}
