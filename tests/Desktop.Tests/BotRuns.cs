using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>Arcade runs the bot plays headless on the shipped content, recorded as the game keeps a player's.</summary>
internal static class BotRuns
{
    /// <summary>The bot flies until the bird dies or <paramref name="flySeconds"/> pass, then lets it fall.</summary>
    public static Replay Record(int seed, float flySeconds)
    {
        var host = new HeadlessHost(seed);
        var game = GameStartup.Build(host, new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory });
        host.RunFrame();
        game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
        game.Modes.InitGameMode();
        host.Tap();
        host.InputDriver = new AutoplayBot(host.Scene);
        host.RunUntil(() => !game.Replays.IsRecording, flySeconds);
        host.InputDriver = null;
        Assert.True(host.RunUntil(() => !game.Replays.IsRecording, 10f), "the run ended");
        return game.Replays.LastRun!;
    }
}
