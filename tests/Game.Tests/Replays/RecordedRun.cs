using System.Globalization;
using System.Text;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Tests.Replays;

/// <summary>What a recorded run's script does besides keeping the bird in the air.</summary>
[Flags]
public enum RunExtras
{
    None = 0,

    /// <summary>The pause button, the resume button, and the countdown left to run out.</summary>
    Pauses = 1,

    /// <summary>The window loses the focus mid-run and gets it back.</summary>
    AppPauses = 2,

    /// <summary>The run is a double-score turn from the stock.</summary>
    DoubleScoreTurn = 4,

    /// <summary>The bird steers for the Star whenever one falls.</summary>
    ChasesStar = 8,

    /// <summary>Two games are played to their end before the recorded run, in the same scene.</summary>
    AfterTwoGames = 16,
}

/// <summary>
/// Plays one run on the real game scene: the autoplay bot taps (the script steers for the Star
/// itself when asked), the script presses pause now and then, and all tapping stops after
/// <c>tapSeconds</c>, so the run always ends. The run's recording and the scene's state at its end
/// are what the replay tests compare against.
/// </summary>
public sealed class RecordedRun
{
    private RecordedRun(GameFixture fixture, Replay replay, bool caughtStar)
    {
        Fixture = fixture;
        Replay = replay;
        CaughtStar = caughtStar;
    }

    public GameFixture Fixture { get; }

    public Replay Replay { get; }

    /// <summary>Whether double score from the Star was running at some frame of the run.</summary>
    public bool CaughtStar { get; }

    public static RecordedRun Play(int seed, GameModeTypes mode = GameModeTypes.Arcade, int stage = 0, RunExtras extras = RunExtras.None, float tapSeconds = 25f)
    {
        var fixture = new GameFixture(seed, playerCanDie: true);
        var game = fixture.Game;
        var host = fixture.Host;
        var master = game.Scene.FindComponent<GameMaster>()!;

        // As the PLAY button and the mode's button start a game.
        void StartGame()
        {
            master.StartGame();
            fixture.InitGame(mode, stage);
        }

        // Some frames in menus first, as a player spends them, so the run does not start at the scene's first frame.
        host.RunFrames(37 + seed % 11);
        if (extras.HasFlag(RunExtras.AfterTwoGames))
        {
            for (var earlier = 0; earlier < 2; earlier++)
            {
                StartGame();
                host.Tap();
                host.InputDriver = new AutoplayBot(host.Scene);
                Assert.True(host.RunUntil(() => game.Events.OnTurnEnd, 60f), "an earlier game ended");
                host.InputDriver = null;
                Assert.True(host.RunUntil(() => game.Events.OnGameEnd, 10f), "an earlier game was over");
                host.RunFrames(50);
            }
        }

        if (extras.HasFlag(RunExtras.DoubleScoreTurn))
        {
            game.Play.Abilities.AddDoubleScoreTurn(1);
        }

        StartGame();
        host.RunFrames(20);
        host.Tap();

        var recorder = game.Replays;
        var caughtStar = false;
        var frame = 0;
        var tapFrames = (int)(tapSeconds * 60f);
        var bot = new AutoplayBot(host.Scene);
        var pauseButton = game.Pause.PauseBtn!.GetComponent<UiButton>()!;
        var resumeButton = game.Pause.Message!.FindChild("Btn_Resume")!.GetComponent<UiButton>()!;
        while (recorder.IsRecording && frame < 60 * 600)
        {
            frame++;
            caughtStar |= game.Play.Abilities.IsDoubleScore;
            if (extras.HasFlag(RunExtras.Pauses) && frame % 600 == 300 && game.Events.OnGameRun)
            {
                host.Click(pauseButton);
                host.RunFrames(45);
                host.Click(resumeButton);
                host.RunUntil(() => game.Events.OnGameRun, 10f);
                continue;
            }

            if (extras.HasFlag(RunExtras.AppPauses) && frame % 900 == 450 && game.Events.OnGameRun)
            {
                host.Platform.SetPaused(true);
                host.RunFrames(30);
                host.Platform.SetPaused(false);
                host.RunFrames(3);
                host.Click(resumeButton);
                host.RunUntil(() => game.Events.OnGameRun, 10f);
                continue;
            }

            var star = extras.HasFlag(RunExtras.ChasesStar) ? FallingStar(game) : null;
            host.InputDriver = frame < tapFrames && star is null ? bot : null;
            if (frame < tapFrames && star is not null && WantsTap(game, star.Transform.Position.Y))
            {
                host.Tap();
            }
            else
            {
                host.RunFrame();
            }
        }

        Assert.False(recorder.IsRecording, "the scripted run ended");
        return new RecordedRun(fixture, recorder.LastRun!, caughtStar);
    }

    /// <summary>The scene's state at a run's end, written out so two runs can be compared as text.</summary>
    public static string StateOf(GameScene game)
    {
        var text = new StringBuilder();
        var player = game.Play.Player.Transform.Position;
        text.Append(CultureInfo.InvariantCulture, $"score {game.Play.Score.Counter_Score}; player {player.X:R},{player.Y:R}; result {game.Modes.GameModeResult};");
        foreach (var enemy in game.Scene.FindComponent<EnemyModeManager>()!.Enemies)
        {
            var at = enemy.Transform.Position;
            text.Append(CultureInfo.InvariantCulture, $" {enemy.ActiveSelf}@{at.X:R},{at.Y:R}");
        }

        return text.ToString();
    }

    private static SceneObject? FallingStar(GameScene game) =>
        game.Play.Items.Items.Count > 0 && game.Play.Items.Items[0] is { ActiveInHierarchy: true } star ? star : null;

    private static bool WantsTap(GameScene game, float height)
    {
        var player = game.Play.Player;
        var target = Math.Clamp(height, -500f, 700f);
        var body = player.GetComponent<Engine.Physics.RigidBody2D>()!;
        return player.Transform.Position.Y < target && body.Velocity.Y < 0f;
    }
}
