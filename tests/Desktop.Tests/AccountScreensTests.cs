using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.TestSupport;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The account menus in the real window, one screenshot each, with the field still drawn behind the shade.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class AccountScreensTests
{
    private const string Password = "correct-horse-battery";

    [SkippableFact]
    public void Every_account_menu_is_drawn_as_a_card_over_the_shaded_field()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        using var server = new LoopbackServer();
        using var device = new TempFolder();
        var log = new Log();
        var logged = new MemoryLogSink();
        log.AddSink(logged);
        var shots = new List<string>();

        using (var host = new DesktopHost(new DesktopHostOptions { FixedStep = 1f / 60f, Seed = 5 }, log))
        using (var client = new HttpBackendClient(server.BaseAddress, TimeSpan.FromSeconds(10)))
        {
            var game = GameSceneBuilder.Build(host, new GameSceneOptions
            {
                ContentDirectory = GameStartup.ContentDirectory,
                DataDirectory = device.Path,
                BackendClient = client,
            });
            var menus = game.Menus.Manager;
            T Menu<T>() where T : UIMenu => game.Scene.FindComponent<T>(includeInactive: true)!;
            var calls = game.Scene.FindComponent<Backend_UserDataManager>()!.Backend!;
            void Settle()
            {
                // Answers come from the server's threads: frames run until none is out or waiting.
                for (var i = 0; i < 2000; i++)
                {
                    host.RunFrame();
                    if (calls.InFlight == 0 && game.Scene.MainThread.PendingCount == 0)
                    {
                        break;
                    }

                    Thread.Sleep(2);
                }
            }

            void Shot(string name)
            {
                host.RunFrames(3);
                var path = Screens.ArtifactPath(name);
                Assert.True(host.TakeScreenshot(path), $"{name} was not written");
                shots.Add(path);
            }

            host.RunFrames(10);
            Shot("account-authentication.png");

            var authentication = Menu<PlayerAuthenticationMenu>();
            authentication.RegistrationButton!.Click();
            Settle();
            host.RunFrames(120);
            Settle();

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
            registration.CloseButton!.Click();

            menus.SetActiveMenu(MenuTypes.Menu_Intro, true);
            Shot("account-intro.png");

            menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
            var login = Menu<AccountLoginMenu>();
            login.UsernameInputField!.Text = "birdfan7";
            login.PasswordInputField!.Text = Password;
            Shot("account-login.png");
            login.LoginButton!.Click();
            Settle();
            Shot("account-login-failed.png");
        }

        foreach (var path in shots)
        {
            var shot = PngImage.Load(path);
            var shade = Screens.ColorAt(shot, new Vector2(-520f, -900f));
            Assert.InRange(Screens.CountLitPixels(shot, Vector2.Zero, new Vector2(700f, 400f), shade), 0.3, 1.0);
        }

        Assert.DoesNotContain(logged.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("InvalidCredentials", StringComparison.Ordinal));
        Assert.DoesNotContain(logged.Entries, e => e.Message.Contains(Password, StringComparison.Ordinal));
    }
}
