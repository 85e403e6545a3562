using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Bot;

/// <summary>One game played by the bot on its own headless host, to its end.</summary>
internal sealed class BotGame
{
    /// <summary>No game the bot plays is expected to last this long; one that does counts as stuck.</summary>
    public const float MaxGameSeconds = 1800f;

    public BotGame(int seed, float lapseChance = AutoplayBot.DefaultLapseChance)
    {
        Fixture = new GameFixture(seed, testMode: false, playerCanDie: true);
        Bot = new AutoplayBot(Fixture.Host.Scene, lapseChance);
        Fixture.Host.Input.Driver = Bot;
        Ends = Fixture.RecordEvents(GameEvents.OnGameEnd);
    }

    public GameFixture Fixture { get; }

    public AutoplayBot Bot { get; }

    public List<string> Ends { get; }

    public int Score { get; private set; }

    public GameModeResultTypes Result { get; private set; }

    /// <summary>Plays one game of the mode to its "OnGameEnd"; false if it did not end in time.</summary>
    public bool Play(GameModeTypes mode = GameModeTypes.Arcade, int stage = 0)
    {
        var endsBefore = Ends.Count;
        Fixture.InitGame(mode, stage);
        var ended = Fixture.Host.RunUntil(() => Ends.Count > endsBefore, MaxGameSeconds);
        Score = Fixture.Game.Play.Score.CurrentScore;
        Result = Fixture.Game.Modes.GameModeResult;
        return ended;
    }

    /// <summary>Every pooled enemy parked, free and dark-and-linear, and no flight counted.</summary>
    public bool PoolIsReset()
    {
        var pool = Fixture.Host.Scene.FindComponent<EnemyModeManager>()!;
        if (pool.DeployedEnemyAmount != 0)
        {
            return false;
        }

        for (var i = 0; i < pool.Enemies.Count; i++)
        {
            var enemy = pool.Enemies[i].GetComponent<EnemyAI>()!;
            if (!enemy.CanDeploy || enemy.DeployTrial != 0 || enemy.Flight.IsFlying
                || enemy.MovementPattern != MovementPatterns.Linear
                || enemy.Transform.LocalPosition != enemy.StartPosition)
            {
                return false;
            }
        }

        return true;
    }
}
