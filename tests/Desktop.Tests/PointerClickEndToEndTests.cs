/*
 * Drives a real game window with xdotool to check that one click on the pause button pauses a
 * running game. The test builds the host and the game, lets a bot start a run, turns the button's
 * canvas centre into screen pixels, then sends the move and the click as separate xdotool
 * processes. It steps the host's frames itself: RunWhile does so while a process is alive,
 * RunUntil until a condition holds.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, so this window does not compete for
/// the pointer with another test of the collection.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class PointerClickEndToEndTests
{
    private const int MaxFrames = 600;

    [SkippableFact]
    public void A_single_xdotool_click_on_the_pause_button_pauses_the_game()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);

        using var host = new DesktopHost(new DesktopHostOptions { Seed = 11 }, log);
        var game = GameStartup.Build(host, new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory });
        NewPlayerProfile.Load(host, game);
        // A bot that never looks away keeps the bird in the air, so the pause button stays up.
        host.Input.Driver = new AutoplayBot(host.Scene, lapseChance: 0f);
        Assert.True(RunUntil(host, () => game.Events.OnGameRun), "the bot's first tap did not start the run");

        var button = game.Pause.PauseBtn!.GetComponent<UiImage>()!;
        var target = OnScreen(host, button.Rect.Center);
        RunWhile(host, XdoTool.Start("mousemove", Number(target.X), Number(target.Y)));
        // Extra frames give a wrong reaction to the bare move time to show before the click is
        // sent.
        host.RunFrames(5);
        Assert.False(game.Events.OnGamePause, "moving the pointer onto the button paused the game");

        // xdotool sends the press and the release at once: both land in one event poll of the window.
        RunWhile(host, XdoTool.Start("click", "1"));
        Assert.True(RunUntil(host, () => game.Events.OnGamePause, maxFrames: 30), "a single click on the pause button did not pause the game");
        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>A canvas point in screen pixels, through the window's place and its letterbox.</summary>
    private static Vector2 OnScreen(DesktopHost host, Vector2 canvas)
    {
        var window = DesktopHost.Placement;
        var pixel = Letterbox.Fit(window.Width, window.Height).CanvasToWindow(canvas);
        return new Vector2(window.X + pixel.X, window.Y + pixel.Y);
    }

    private static string Number(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);

    private static void RunWhile(DesktopHost host, Process tool)
    {
        using (tool)
        {
            for (var frame = 0; frame < MaxFrames && !tool.HasExited; frame++)
            {
                host.RunFrame();
            }

            Assert.True(tool.HasExited, "xdotool did not finish");
            Assert.True(tool.ExitCode == 0, $"xdotool failed: {tool.StandardError.ReadToEnd()}");
        }

        // The tool may have exited after the last poll, so one more frame picks up input that
        // arrived late.
        host.RunFrame();
    }

    private static bool RunUntil(DesktopHost host, Func<bool> condition, int maxFrames = MaxFrames)
    {
        for (var frame = 0; frame < maxFrames && !condition(); frame++)
        {
            host.RunFrame();
        }

        // Asked again because the last allowed frame may be the one that made it true.
        return condition();
    }
}
