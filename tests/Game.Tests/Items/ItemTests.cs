/*
 * Checks the Star, the item that falls from the sky block and starts double score when the bird
 * catches it, and the blocks that mark the edges of the play field. Most tests start from
 * QuietRun, where the bird hangs still and the Star is off to one side, then either wait for the
 * timed drop or call ResetGameItem to drop it at once. The Star is one reused object: ActiveSelf
 * tells whether it is in play.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Tests.Birds;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.Tests.Items;

public class ItemTests
{
    private static SceneObject Star(GameFixture fixture) => fixture.Game.Play.Items.Items[0];

    /// <summary>A run with the bird held in the air and the Star kept away from it, so only the drop timing shows.</summary>
    private static GameFixture QuietRun(int seed)
    {
        var fixture = PlayRun.Start(seed: seed);
        var body = fixture.Body();
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        // A drop sets the Star's height but keeps its X, so this one move holds for every later
        // drop.
        Star(fixture).Transform.LocalPosition = new Vector3(400f, 0f, 0f);
        return fixture;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_first_Star_drops_five_to_ten_seconds_into_the_turn_and_the_next_twenty_to_fifty_seconds_later(int seed)
    {
        var fixture = QuietRun(seed);
        var clock = fixture.Host.Scene.Clock;
        var turnStart = clock.Time;
        var star = Star(fixture);

        // The latest first drop is at 10 s, so 11 s is enough for any seed. The 0.05 s added to
        // the upper bounds below leaves room for the frame on which the drop is seen.
        Assert.True(fixture.Host.RunUntil(() => star.ActiveSelf, 11f));
        var first = clock.Time;
        Assert.InRange(first - turnStart, 5.0, 10.05);
        Assert.Equal(fixture.Game.Play.Triggers.SkyBlock!.Transform.LocalPosition.Y, star.Transform.LocalPosition.Y, 3);
        Assert.Equal(400f, star.Transform.LocalPosition.X);

        // The Star has to fall out of play first; otherwise the next wait would end at once on the
        // same drop.
        Assert.True(fixture.Host.RunUntil(() => !star.ActiveSelf, 10f));
        Assert.True(fixture.Host.RunUntil(() => star.ActiveSelf, 51f));
        // The gap runs from drop to drop, not from the moment the first Star was gone.
        Assert.InRange(clock.Time - first, 20.0, 50.05);
    }

    [Fact]
    public void A_drop_while_the_Star_still_falls_sends_the_same_Star_back_up_to_fall_from_rest()
    {
        var fixture = QuietRun(1);
        var items = fixture.Game.Play.Items;
        var star = Star(fixture);
        var sky = fixture.Game.Play.Triggers.SkyBlock!;
        items.ResetGameItem(star, sky);
        fixture.Host.AdvanceSeconds(1f);
        // Shows that the Star has really fallen and gained speed, so the checks after the second
        // drop mean something.
        Assert.True(star.Transform.LocalPosition.Y < sky.Transform.LocalPosition.Y - 50f);

        items.ResetGameItem(star, sky);

        Assert.Equal(sky.Transform.LocalPosition.Y, star.Transform.LocalPosition.Y);
        // Without this reset the Star would start its second fall at the speed it had reached in
        // the first.
        Assert.Equal(Vector2.Zero, star.GetComponent<RigidBody2D>()!.Velocity);
        Assert.True(star.ActiveSelf);
    }

    [Fact]
    public void No_Star_drops_once_a_tick_finds_a_double_score_turn()
    {
        var fixture = QuietRun(1);
        fixture.Game.Play.Abilities.ActivateDoubleScoreTurn();
        // The first drop is due between 5 s and 10 s, so its tick comes while double score is on.
        fixture.Host.AdvanceSeconds(11f);
        fixture.Game.Play.Abilities.EndDoubleScoreTurn();

        // Longer than the longest gap of 50 s. Nothing drops although double score is over, so the
        // tick that found it also ended the drops for this turn.
        var dropped = fixture.Host.RunUntil(() => Star(fixture).ActiveSelf, 55f);

        Assert.False(dropped);
    }

    [Fact]
    public void Only_the_sensor_catches_the_Star_and_catching_it_starts_double_score_once()
    {
        var fixture = QuietRun(1);
        var items = fixture.Game.Play.Items;
        var abilities = fixture.Game.Play.Abilities;
        var star = Star(fixture);
        var starts = 0;
        abilities.DoubleScoreActivated += (_, _) => starts++;
        var enemy = fixture.Host.Scene.CreateObject("Enemy");
        enemy.Transform.Position = new Vector3(300f, -300f, 0f);
        enemy.AddComponent(new CircleCollider2D { Radius = 60f });
        items.ResetGameItem(star, fixture.Game.Play.Triggers.SkyBlock!);
        // Without gravity the Star stays where each step below puts it.
        star.GetComponent<RigidBody2D>()!.GravityScale = 0f;

        star.Transform.Position = enemy.Transform.Position;
        // The frames let the physics find the overlap; moving the Star does not by itself report a
        // touch.
        fixture.Host.RunFrames(2);
        Assert.True(star.ActiveSelf);

        // The bird's own body circle reaches further out than its sensor: touching only it does nothing.
        var bird = fixture.Player().Transform.Position;
        // The world radius is needed because the offset below is in world units, while Radius
        // would leave out the object's scale.
        var sensorReach = fixture.Player().body_parts[(int)body_parts_name.Sensor].GetComponent<CircleCollider2D>()!.WorldRadius;
        star.Transform.Position = bird + new Vector3(0f, -(sensorReach + 50f + 8f), 0f);
        fixture.Host.RunFrames(2);
        Assert.True(star.ActiveSelf);
        Assert.False(abilities.IsDoubleScore);

        star.Transform.Position = bird;
        fixture.Host.RunFrames(2);

        Assert.False(star.ActiveSelf);
        Assert.True(abilities.IsDoubleScore);
        // The bird and the Star overlapped over two frames, yet double score started once.
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_Star_that_falls_through_the_ground_is_gone()
    {
        var fixture = QuietRun(1);
        var star = Star(fixture);
        fixture.Game.Play.Items.ResetGameItem(star, fixture.Game.Play.Triggers.SkyBlock!);

        Assert.True(fixture.Host.RunUntil(() => !star.ActiveSelf, 10f));

        Assert.True(star.Transform.Position.Y < fixture.Game.Play.Triggers.GroundBlock!.Transform.Position.Y);
        Assert.False(fixture.Game.Play.Abilities.IsDoubleScore);
        // Out of play the body is kinematic, so gravity does not go on pulling the Star down.
        Assert.True(star.GetComponent<RigidBody2D>()!.IsKinematic);
    }

    [Fact]
    public void The_blocks_exist_from_the_turn_start_to_the_game_end_and_the_left_block_sits_on_the_left_edge()
    {
        var fixture = new GameFixture();
        var triggers = fixture.Game.Play.Triggers;
        SceneObject[] blocks = [triggers.SkyBlock!, triggers.GroundBlock!, triggers.MiddleBlock!, triggers.LeftBlock!];
        Assert.All(blocks, b => Assert.False(b.ActiveSelf));
        Assert.Equal(-540f, triggers.LeftBlock!.Transform.Position.X);

        fixture.InitGame();
        Assert.All(blocks, b => Assert.False(b.ActiveSelf));
        fixture.Host.Tap();
        Assert.All(blocks, b => Assert.True(b.ActiveSelf));

        fixture.Game.Events.EndGame();
        // The turn end leaves the blocks in place. They go with the game end, due 3 s after
        // EndGame, between this step and the next.
        fixture.Host.AdvanceSeconds(2.9f);
        Assert.All(blocks, b => Assert.True(b.ActiveSelf));
        fixture.Host.AdvanceSeconds(0.2f);
        Assert.All(blocks, b => Assert.False(b.ActiveSelf));

        // The position is a fraction of the view, whose left edge is at -540 and whose centre is
        // at 0, which makes it 1080 wide. So 0.25 gives -540 + 0.25 * 1080 = -270, and 0.5 in
        // height gives 0.
        triggers.testPos = new Vector2(0.25f, 0.5f);
        triggers.Test();
        Assert.Equal(-270f, triggers.LeftBlock.Transform.Position.X);
        Assert.Equal(new Vector3(-270f, 0f, 0f), triggers.cameraRelativePosTest);
    }
}
