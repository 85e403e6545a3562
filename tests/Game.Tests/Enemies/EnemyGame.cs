using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;

namespace FlumboozleBirds.Game.Tests.Enemies;

/// <summary>A game scene with its enemy side at hand, and a player bird that can be kept out of the way.</summary>
internal sealed class EnemyGame
{
    public EnemyGame(int seed = 1, string? contentDirectory = null)
    {
        Fixture = new GameFixture(seed, contentDirectory: contentDirectory);

        // The pool is cloned on the first frame; the clones wake on the next.
        Fixture.Host.RunFrame();
    }

    public GameFixture Fixture { get; }

    public EnemyModeManager Pool => Fixture.Host.Scene.FindComponent<EnemyModeManager>()!;

    public EnemyAIManager Flights => Fixture.Host.Scene.FindComponent<EnemyAIManager>()!;

    public EnemyVariantManager Variants => Fixture.Host.Scene.FindComponent<EnemyVariantManager>()!;

    public ScoreManager Score => Fixture.Game.Play.Score;

    public double Time => Fixture.Host.Scene.Clock.Time;

    public EnemyAI Enemy(int index) => Pool.Enemies[index].GetComponent<EnemyAI>()!;

    public IEnumerable<int> Flying() => Enumerable.Range(0, Pool.Enemies.Count).Where(i => !Enemy(i).CanDeploy);

    /// <summary>Starts a game with the first tap; the player bird then hangs still without a sensor, so it never dies.</summary>
    public void Start(GameModeTypes mode = GameModeTypes.Arcade, int stage = 0)
    {
        Fixture.InitGame(mode, stage);
        Fixture.Host.Tap();
        var player = CharacterManager.Instance!.Player!;
        var body = player.GetComponent<RigidBody2D>()!;
        body.IsKinematic = true;
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        CharacterManager.Instance.Player_Sensor!.SetActive(false);
    }

    /// <summary>Sets the running score (points count only while the game runs).</summary>
    public void SetScore(int score) => Score.CountScore(score - Score.Counter_Score);

    public void Advance(float seconds) => Fixture.Host.AdvanceSeconds(seconds);
}
