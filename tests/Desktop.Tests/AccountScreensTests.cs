/*
 * Drives one real game window through the account menus against its own loopback server, taking a
 * screenshot at each stop: first sign-in, settings, renaming, registration, intro, login and a
 * refused login. The stops form a single path, so each menu opens in the state the previous step
 * left. Pictures and log are judged only after the window is disposed, so a wrong picture does not
 * stop the later shots from being taken.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The account menus in the real window, one screenshot each, with the field still drawn behind the shade.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class AccountScreensTests
{
    /// <summary>
    /// Typed into both forms and then searched for in the log, so it must be a text no ordinary log
    /// line would contain.
    /// </summary>
    private const string Password = "correct-horse-battery";

    [SkippableFact]
    public void Every_account_menu_is_drawn_as_a_card_over_the_shaded_field()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var server = new LoopbackServer();
        using var device = new TempFolder();
        var shots = new List<string>();

        var windowGame = new WindowGame(WindowGame.Content with { DataDirectory = device.Path }, server.BaseAddress);
        using (windowGame)
        {
            var (host, game) = (windowGame.Host, windowGame.Game);
            var menus = game.Menus.Manager;
            // Inactive components are included because a menu may not be showing when it is looked
            // up.
            T Menu<T>() where T : UIMenu => game.Scene.FindComponent<T>(includeInactive: true)!;
            void Shot(string name) => shots.Add(windowGame.Shot(name, framesFirst: 3));

            host.RunFrames(10);
            Shot("account-authentication.png");

            var authentication = Menu<PlayerAuthenticationMenu>();
            authentication.RegistrationButton!.Click();
            windowGame.Settle();
            host.RunFrames(120);
            windowGame.Settle();

            menus.SetActiveMenu(MenuTypes.Menu_PlayerSettings, true);
            Shot("account-settings.png");
            Menu<PlayerSettingsMenu>().StartEditNickname();
            Shot("account-settings-rename.png");

            Menu<PlayerSettingsMenu>().RegisterAccountButton!.Click();
            var registration = Menu<AccountRegistrationMenu>();
            registration.UsernameInputField!.Text = "birdfan7";
            registration.PasswordInputField!.Text = Password;
            registration.EmailInputField!.Text = "birdfan7@example.com";
            Shot("account-registration.png");
            // The form is filled for the picture and closed without being sent, so no account
            // birdfan7 exists and the login further down is refused.
            registration.CloseButton!.Click();

            menus.SetActiveMenu(MenuTypes.Menu_Intro, true);
            Shot("account-intro.png");

            menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
            var login = Menu<AccountLoginMenu>();
            login.UsernameInputField!.Text = "birdfan7";
            login.PasswordInputField!.Text = Password;
            Shot("account-login.png");
            login.LoginButton!.Click();
            windowGame.Settle();
            Shot("account-login-failed.png");
        }

        foreach (var path in shots)
        {
            var shot = PngImage.Load(path);
            // The shade is sampled near the edge, away from the card, and serves as the
            // background: at least 30% of the measured area must differ from it.
            var shade = Screens.ColorAt(shot, new Vector2(-520f, -900f));
            Assert.InRange(Screens.CountLitPixels(shot, Vector2.Zero, new Vector2(700f, 400f), shade), 0.3, 1.0);
        }

        // The refused login is expected to log an error starting with InvalidCredentials; any
        // other error fails the test.
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("InvalidCredentials", StringComparison.Ordinal));
        Assert.DoesNotContain(windowGame.Logged.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
    }
}
