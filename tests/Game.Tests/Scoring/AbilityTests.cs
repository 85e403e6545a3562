/*
 * Tests the timed abilities and the stock of double-score turns: how long each lasts, what a
 * second activation does, and how the bird looks during and after it. The tests call the abilities
 * object of a running game directly and move time with Host.AdvanceSeconds, checking just before
 * and just after a limit. Appearance is read from the player's body parts, scale and colliders.
 * The last test follows the clean-up, which happens in steps: the turn end stops the abilities,
 * and the game end restores the bird.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Tests.Birds;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.Tests.Scoring;

public class AbilityTests
{
    /// <summary>
    /// True only if the star eyes are shown and the ordinary eyes hidden, so a half-done swap does
    /// not count.
    /// </summary>
    private static bool StarEyes(GameFixture fixture) =>
        fixture.Player().body_parts[(int)body_parts_name.eye_star].ActiveSelf && !fixture.Player().body_parts[(int)body_parts_name.eye].ActiveSelf;

    /// <summary>
    /// The text shows the stock before the turn is taken: a stock of 2 reads "2 TURNS" while the
    /// counter already stands at 1.
    /// </summary>
    [Theory]
    [InlineData(1, "2X SCORE\n1 TURN", 0)]
    [InlineData(2, "2X SCORE\n2 TURNS", 1)]
    [InlineData(3, "2X SCORE\n3 TURNS", 2)]
    public void A_game_start_takes_a_double_score_turn_from_the_stock_and_shows_the_stock_it_had(int stock, string status, int left)
    {
        var fixture = new GameFixture();
        var abilities = fixture.Game.Play.Abilities;
        var profileWrites = 0;
        // Replaces the profile save with a counter, so the test can require exactly one write for
        // the turn taken.
        abilities.UpdatePlayerProfileData = () => profileWrites++;
        abilities.Counter_DoubleScoreTurn = stock;

        GameMaster.Instance!.StartGame();
        fixture.InitGame();

        Assert.True(abilities.IsDoubleScoreTurn);
        Assert.Equal(left, abilities.Counter_DoubleScoreTurn);
        Assert.Equal(status, abilities.AbilityStatus!.Text);
        Assert.True(StarEyes(fixture));
        Assert.Equal(1, profileWrites);

        fixture.Host.Tap();
        fixture.Game.Events.EndGame();
        Assert.False(abilities.IsDoubleScoreTurn);
        fixture.Host.AdvanceSeconds(3.1f);

        // After the game the text shows what is left: nothing for a stock of 1, "1 TURN" for 2, "2
        // TURNS" for 3. The star eyes remain only while turns are left.
        Assert.Equal(left == 0 ? string.Empty : $"2X SCORE\n{left} {(left < 2 ? "TURN" : "TURNS")}", abilities.AbilityStatus.Text);
        Assert.Equal(left > 0, StarEyes(fixture));
    }

    [Fact]
    public void An_empty_stock_leaves_the_game_alone_and_a_rewarded_ad_shows_the_new_turn_at_once()
    {
        var fixture = new GameFixture();
        var abilities = fixture.Game.Play.Abilities;
        GameMaster.Instance!.StartGame();
        Assert.False(abilities.IsDoubleScoreTurn);

        // Called directly as the ad's completion handler. It adds to the stock and updates the
        // text, but the game already started stays without double score.
        abilities.OnVideoAdsCompleted(null, EventArgs.Empty);

        Assert.Equal(1, abilities.Counter_DoubleScoreTurn);
        Assert.Equal("2X SCORE\n1 TURN", abilities.AbilityStatus!.Text);
        Assert.False(abilities.IsDoubleScoreTurn);

        // 1 - 5 would be -4; the stock stops at zero.
        abilities.AddDoubleScoreTurn(-5);
        Assert.Equal(0, abilities.Counter_DoubleScoreTurn);
        Assert.Equal(string.Empty, abilities.AbilityStatus.Text);
        Assert.False(StarEyes(fixture));
    }

    [Fact]
    public void Double_score_lasts_ten_seconds_with_star_eyes_and_a_second_star_restarts_the_ten_seconds()
    {
        var fixture = PlayRun.Start();
        fixture.Hold();
        var abilities = fixture.Game.Play.Abilities;
        var raised = new List<string>();
        abilities.DoubleScoreActivated += (_, _) => raised.Add("on");
        abilities.DoubleScoreDeActivated += (_, _) => raised.Add("off");

        abilities.ActivateDoubleScore();
        Assert.True(abilities.IsDoubleScore);
        Assert.True(StarEyes(fixture));
        Assert.True(fixture.Game.Audio.Source_DoubleScore!.IsPlaying);
        fixture.Host.AdvanceSeconds(6f);
        abilities.ActivateDoubleScore();
        // Now 15.9 seconds after the first star but 9.9 after the second, so being active here
        // proves the restart. The next 0.2 seconds pass the second limit.
        fixture.Host.AdvanceSeconds(9.9f);
        Assert.True(abilities.IsDoubleScore);

        fixture.Host.AdvanceSeconds(0.2f);

        Assert.False(abilities.IsDoubleScore);
        Assert.True(abilities.canDoubleScoreSequence);
        Assert.False(StarEyes(fixture));
        Assert.False(fixture.Game.Audio.Source_DoubleScore.IsPlaying);
        // The second star raises the activation event again, with no deactivation between. A
        // single "off" shows that the first timer did not also run to its end.
        Assert.Equal(["on", "on", "off"], raised);
    }

    [Fact]
    public void Freeze_started_twice_within_five_seconds_ends_five_seconds_after_the_first()
    {
        var fixture = PlayRun.Start();
        fixture.Hold();
        var abilities = fixture.Game.Play.Abilities;

        abilities.ActivateFreeze();
        fixture.Host.AdvanceSeconds(3f);
        abilities.ActivateFreeze();
        // 3 + 1.9 = 4.9 seconds after the first call. Had the second call restarted the freeze, it
        // would last until second 8 and still be on after the next step.
        fixture.Host.AdvanceSeconds(1.9f);
        Assert.True(abilities.IsFreeze);
        fixture.Host.AdvanceSeconds(0.2f);

        Assert.False(abilities.IsFreeze);
        Assert.True(abilities.canFreeze);
    }

    [Fact]
    public void End_kill_holds_and_swells_the_bird_for_seven_seconds_of_play_then_it_bursts_and_the_game_is_lost()
    {
        var fixture = PlayRun.Start(playerCanDie: true);
        fixture.Host.AdvanceSeconds(0.3f);
        var abilities = fixture.Game.Play.Abilities;
        var body = fixture.Body();
        var bodyRoot = fixture.Player().Body_Root!.Transform;

        abilities.ActivateEndKill();
        var held = fixture.Player().Transform.Position;
        // A tap during the hold must not lift the bird; the position check below allows less than
        // one unit of movement.
        fixture.Host.Tap();
        fixture.Host.AdvanceSeconds(3f);

        Assert.True(abilities.IsEndKill);
        Assert.True(body.IsKinematic);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.True(Vector2.Distance(new Vector2(held.X, held.Y), new Vector2(fixture.Player().Transform.Position.X, fixture.Player().Transform.Position.Y)) < 1f);
        Assert.InRange(bodyRoot.LocalScale.X, 1.5f, 5f);

        // The pause lasts 10 seconds, longer than the ability itself, so a timer that ran on while
        // paused would end the turn here.
        fixture.Game.Pause.PauseGame();
        fixture.Host.AdvanceSeconds(10f);
        Assert.False(fixture.Game.Events.OnTurnEnd);
        fixture.Game.Pause.UnPauseGame();
        // Play resumes only after a countdown, which must not use up the seven seconds either.
        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnGameRun, 4f));
        // 3 seconds before the pause and 3.9 after it make 6.9 seconds of play. The burst must
        // come within the next 0.3.
        fixture.Host.AdvanceSeconds(3.9f);
        Assert.False(fixture.Game.Events.OnTurnEnd);

        Assert.True(fixture.Host.RunUntil(() => fixture.Game.Events.OnTurnEnd, 0.3f));
        Assert.Equal(GameModeResultTypes.Lose, fixture.Game.Modes.GameModeResult);
        Assert.False(abilities.IsEndKill);
        Assert.True(abilities.canEndKill);
    }

    [Fact]
    public void The_Flumboozle_bird_is_an_angry_giant_for_five_seconds()
    {
        var fixture = PlayRun.Start();
        fixture.Hold();
        fixture.Host.AdvanceSeconds(0.2f);
        var abilities = fixture.Game.Play.Abilities;
        var player = fixture.Player();
        // The size and radii before activation are the baseline, both for the growth and for the
        // return to normal.
        var scale = player.Transform.LocalScale;
        var sensor = player.body_parts[(int)body_parts_name.Sensor].GetComponent<CircleCollider2D>()!;
        var own = player.GetComponent<CircleCollider2D>()!;
        var (sensorRadius, ownRadius) = (sensor.Radius, own.Radius);

        abilities.ActivateFlumboozleBird();
        // A second call while active must not add to the size: the scale grows by 10 once, not by
        // 20.
        abilities.ActivateFlumboozleBird();

        Assert.True(abilities.IsFlumboozleBird);
        Assert.Equal(scale + new Vector3(10f, 10f, 0f), player.Transform.LocalScale);
        Assert.Equal(sensorRadius + 0.06f, sensor.Radius, 5);
        Assert.Equal(ownRadius + 0.06f, own.Radius, 5);
        Assert.True(player.body_parts[(int)body_parts_name.angry_emoticon].ActiveSelf);

        fixture.Host.AdvanceSeconds(5.1f);

        Assert.False(abilities.IsFlumboozleBird);
        Assert.True(abilities.canFlumboozleBirdSequence);
        Assert.Equal(scale, player.Transform.LocalScale);
        // Radii are compared to five decimals because adding 0.06 and taking it away again need
        // not restore the same float.
        Assert.Equal(sensorRadius, sensor.Radius, 5);
        Assert.Equal(ownRadius, own.Radius, 5);
        Assert.False(player.body_parts[(int)body_parts_name.angry_emoticon].ActiveSelf);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void The_turn_end_stops_every_ability_and_the_bird_is_put_right_at_game_end_and_the_next_turn()
    {
        var fixture = PlayRun.Start();
        fixture.Hold();
        fixture.Host.AdvanceSeconds(0.2f);
        var abilities = fixture.Game.Play.Abilities;
        var player = fixture.Player();
        var scale = player.Transform.LocalScale;
        var turnOff = 0;
        // Counts the deactivations of the double-score turn, so that stopping it twice would be
        // noticed.
        abilities.DoubleScoreTurnDeActivated += (_, _) => turnOff++;
        abilities.ActivateDoubleScore();
        abilities.ActivateDecreaseScore();
        abilities.ActivateFreeze();
        abilities.ActivateFlumboozleBird();
        abilities.ActivateEndKill();
        abilities.ActivateDoubleScoreTurn();
        // One second lets the growth take effect while none of the abilities has reached its own
        // end, so whatever stops below is stopped by the turn end.
        fixture.Host.AdvanceSeconds(1f);

        fixture.Game.Events.EndGame();

        // Joined with ||, so a single ability still active fails the check. The can flags below
        // must all be true again, or an ability could not start in the next turn.
        Assert.False(abilities.IsDoubleScore || abilities.IsDecreaseScore || abilities.IsFreeze || abilities.IsFlumboozleBird || abilities.IsEndKill || abilities.IsDoubleScoreTurn);
        Assert.True(abilities.canDoubleScoreSequence && abilities.canDecreaseScore && abilities.canFreeze && abilities.canFlumboozleBirdSequence && abilities.canEndKill);
        Assert.Equal(1, turnOff);
        Assert.False(StarEyes(fixture));

        // The stopped abilities leave the bird as it was; nothing keeps changing it.
        var giant = player.Transform.LocalScale;
        var swollen = player.Body_Root!.Transform.LocalScale;
        Assert.True(giant.X > scale.X + 5f);
        // Two seconds without change show that no stopped sequence still alters the scale. The
        // game end has not come yet, so the bird is still large.
        fixture.Host.AdvanceSeconds(2f);
        Assert.Equal(giant, player.Transform.LocalScale);
        Assert.Equal(swollen, player.Body_Root.Transform.LocalScale);
        Assert.False(fixture.Game.Events.OnGameEnd);

        // Together with the two seconds above this is 3.9 seconds after the turn end, by which
        // time the game end has come and restored scale, body and face.
        fixture.Host.AdvanceSeconds(1f + 0.8f + 0.1f);
        Assert.True(fixture.Game.Events.OnGameEnd);
        Assert.Equal(scale, player.Transform.LocalScale);
        Assert.Equal(Vector3.One, player.Body_Root.Transform.LocalScale);
        Assert.False(player.body_parts[(int)body_parts_name.angry_emoticon].ActiveSelf);

        fixture.InitGame();
        fixture.Host.Tap();
        // End kill made the body kinematic. The next turn must release it with gravity 1, or the
        // bird would not fall.
        Assert.False(fixture.Body().IsKinematic);
        Assert.Equal(1f, fixture.Body().GravityScale);
    }
}
