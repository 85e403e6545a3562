using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies.Items;

namespace FlumboozleBirds.Game.Tests.Birds;

/// <summary>A game scene whose turn has been started by a tap, with no enemy waves to get in the way.</summary>
internal static class PlayRun
{
    public static GameFixture Start(bool playerCanDie = false, int seed = 1, float step = HeadlessHost.DefaultStep)
    {
        var fixture = new GameFixture(seed, step, playerCanDie: playerCanDie);
        fixture.Game.Modes.StartGameModeDelay = 1e6f;
        fixture.InitGame();
        fixture.Host.Tap();
        return fixture;
    }

    public static PlayerAI Player(this GameFixture fixture) => fixture.Game.Play.Player;

    public static RigidBody2D Body(this GameFixture fixture) => fixture.Player().GetComponent<RigidBody2D>()!;

    /// <summary>Keeps the bird hanging where it is and drops no Star, so a long test runs undisturbed.</summary>
    public static void Hold(this GameFixture fixture)
    {
        fixture.Game.Play.Items.StopSequence(GameItemManager.DropSequenceName);
        var body = fixture.Body();
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
    }

    public static RigidBody2D PartBody(this GameFixture fixture, int part) =>
        fixture.Player().body_parts[part].GetComponent<RigidBody2D>()!;
}
