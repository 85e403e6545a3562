/*
 * Builds a bare scene with a log-in menu but no account managers, and checks that a click on the
 * button ends in a single logged error.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Menus.Accounts;

namespace FlumboozleBirds.Game.Tests.Support;

public sealed class RequiredTests
{
    [Fact]
    public void A_log_in_without_the_account_managers_in_the_scene_is_logged_once_in_the_one_text_and_goes_no_further()
    {
        var logged = new MemoryLogSink();
        var log = new Log();
        log.AddSink(logged);
        var host = new HeadlessHost(log: log);
        var button = host.Scene.CreateObject("LoginButton").AddComponent(new UiButton());
        // Both fields are filled in, so empty input cannot be what stops the log-in.
        host.Scene.CreateObject("Menu_AccountLogin").AddComponent(new AccountLoginMenu
        {
            UsernameInputField = host.Scene.CreateObject("Username").AddComponent(new UiInputField { Text = "birdfan7" }),
            PasswordInputField = host.Scene.CreateObject("Password").AddComponent(new UiInputField { Text = "secret-pass" }),
            LoginButton = button,
        });
        host.RunFrames(3);

        button.Click();

        // Comparing the whole list of errors covers both "once" and "no further": a later failure
        // that logged an error would add an entry.
        Assert.Equal(["AccountLoginMenu: the Backend_AuthenticationManager is missing."], logged.AtLeast(LogLevel.Error).Select(e => e.Message));
    }
}
