using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Menus.Equipment;
using Xunit.Abstractions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// A new player's first sessions with the real app in its window, driven only by X input as a
/// person would: every step waits for the game to say it got there and keeps a picture of the
/// window in artifacts/e2e/new-player-*.png.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed partial class NewPlayerEndToEndTests(ITestOutputHelper output) : IDisposable
{
    // An open patch of sky between the menus' controls, where a tap is a flap.
    private static readonly Vector2 Sky = new(0f, 500f);

    private const string Nickname = "Flum Tester";
    private const string NewNickname = "Flum Renamed";
    private const string Username = "flumtester";
    private const string Password = "feathers-and-sky-42";
    private const string Email = "flum.tester@example.org";

    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-e2e-").FullName;
    private int _step;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_new_player_goes_from_the_first_start_through_two_games_to_an_account_the_next_start_remembers()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        Skip.IfNot(WindowShot.IsInstalled, WindowShot.NotInstalledReason);
        Screens.DeleteSeries("new-player");

        var points = new CanvasPoints();
        using var display = new VirtualDisplay(1280, 1024);
        int best;

        using (var player = Start(display))
        {
            player.AwaitMenu(nameof(MenuTypes.Menu_PlayerAuthentication));
            player.AwaitText("No random account saved, creating new one");
            Shot(player, "first-start");

            player.Click(points.Of<PlayerAuthenticationMenu>(MenuTypes.Menu_PlayerAuthentication, m => m.NicknameInputField));
            player.Press("ctrl+a");
            player.Type(Nickname);
            Shot(player, "nickname-typed");
            player.Click(points.Of<PlayerAuthenticationMenu>(MenuTypes.Menu_PlayerAuthentication, m => m.RegistrationButton));
            player.AwaitText("Guest Login Success!");
            player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
            // The face-mask promotion is laid over the first game; closing it goes on to the game.
            player.AwaitMenu(nameof(MenuTypes.Menu_PromotionEvent));
            Shot(player, "promotion");
            player.Click(points.Of<PromotionMenu>(MenuTypes.Menu_PromotionEvent, m => m.CloseButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
            Shot(player, "first-game-tutorial");

            player.Click(Sky);
            player.AwaitMenu(nameof(MenuTypes.Menu_InGame));
            Shot(player, "first-game");
            player.AwaitText("Player DeathSequence");
            Shot(player, "game-over");
            player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
            best = Best(player.Latest(ScoreLine()));
            Shot(player, "pre-game");

            player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.ModesButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_GameModeSelection));
            Shot(player, "game-modes");
            player.Click(points.Of<GameModeSelectionMenu>(MenuTypes.Menu_GameModeSelection, m => m.StageButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_StageSelection));
            Shot(player, "stages");
            player.Click(points.Of<StageSelectionMenu>(MenuTypes.Menu_StageSelection, m => m.SelectionPanel!.PanelItems[0]!.BackgroundButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
            Shot(player, "stage-1-tutorial");

            // Paused at once, before the bird falls to the ground.
            player.Click(Sky);
            player.Click(points.Image(g => g.Pause.PauseBtn));
            player.AwaitMenu(nameof(MenuTypes.Menu_InGame));
            player.AwaitMenu(nameof(MenuTypes.Menu_PauseGame));
            Shot(player, "paused");
            player.Click(points.Image(g => g.Pause.Message?.FindChild("Btn_Resume")));
            // The countdown runs before the game goes on.
            player.AwaitMenu(nameof(MenuTypes.Menu_InGame));
            Shot(player, "resumed");
            player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
            best = Math.Max(best, Best(player.Latest(ScoreLine())));
            // Every second game asks for a rating; the player says no.
            player.AwaitMenu(nameof(MenuTypes.Menu_CallToAction));
            Shot(player, "stage-over-rate-dialog");
            player.Click(points.Of<CallToActionMenu>(MenuTypes.Menu_CallToAction, m => m.NoButton));
            Shot(player, "stage-over");

            player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.PlayerSettingsButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_PlayerSettings));
            Shot(player, "settings");
            player.Click(points.Of<PlayerSettingsMenu>(MenuTypes.Menu_PlayerSettings, m => m.EditNicknameButton));
            // Keys and clicks reach the game by different paths: select the old name only once the field has it.
            player.AwaitText("UI: Nickname edit started");
            player.Press("ctrl+a");
            player.Type(NewNickname);
            player.Press("Return");
            player.AwaitText("OnUpdateDisplayNameSuccess");
            Shot(player, "renamed");

            player.Click(points.Of<PlayerSettingsMenu>(MenuTypes.Menu_PlayerSettings, m => m.RegisterAccountButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_AccountRegistration));
            player.Click(points.Of<AccountRegistrationMenu>(MenuTypes.Menu_AccountRegistration, m => m.UsernameInputField));
            player.Type(Username);
            player.Press("Tab");
            player.Type(Password);
            player.Press("Tab");
            player.Type(Email);
            Shot(player, "registration-filled");
            player.Click(points.Of<AccountRegistrationMenu>(MenuTypes.Menu_AccountRegistration, m => m.RegistrationButton));
            player.AwaitText("Account Registration Success!");
            player.AwaitText("Account Login Success!");
            // The guest's data goes to the account, then the account's profile loads: with the two games
            // moved along it opens the pre-game menu, not a new player's first game.
            player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
            Assert.Equal(best, Best(player.Latest(ScoreLine())));
            // The second profile load of this device shows the promotion once more.
            player.AwaitMenu(nameof(MenuTypes.Menu_PromotionEvent));
            player.Click(points.Of<PromotionMenu>(MenuTypes.Menu_PromotionEvent, m => m.CloseButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
            Shot(player, "registered");

            Assert.Equal(0, player.Quit());
            Assert.Empty(player.App.Errors);
            Assert.DoesNotContain(player.App.Output, line => line.Contains(Password, StringComparison.Ordinal));
        }

        using (var player = Start(display))
        {
            player.AwaitMenu(nameof(MenuTypes.Menu_AccountLogin));
            Shot(player, "restart-login");
            player.Click(points.Of<AccountLoginMenu>(MenuTypes.Menu_AccountLogin, m => m.LoginButton));
            player.AwaitText("Account Login Success!");
            player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
            Assert.Equal(best, Best(player.Latest(ScoreLine())));
            Shot(player, "restart-pre-game");
            player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.PlayerSettingsButton));
            player.AwaitMenu(nameof(MenuTypes.Menu_PlayerSettings));
            Shot(player, "restart-settings");
            Assert.Equal(0, player.Quit());
            Assert.Empty(player.App.Errors);
        }
    }

    private WindowPlayer Start(VirtualDisplay display) =>
        new(display, step => Screens.ArtifactPath($"new-player-{++_step:00}-{step}.png"), "--test-mode", "--seed", "12", "--data-dir", _data);

    private void Shot(WindowPlayer player, string step)
    {
        var path = player.Shot(step);
        output.WriteLine($"{step}: {path}");
    }

    private static int Best(string scoreLine) => int.Parse(ScoreLine().Match(scoreLine).Groups["best"].Value, NumberStyles.None, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"UserStat: score \d+, best (?<best>\d+)$")]
    private static partial Regex ScoreLine();
}
