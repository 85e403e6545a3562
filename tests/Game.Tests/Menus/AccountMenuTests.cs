/*
 * Drives the account menus by simulated input against a loopback server: guest registration and
 * login, account registration and login, the move of a guest's data, renames, and the bot's choice
 * of button. Start builds a game over the test's one server and one device folder, so a second
 * Start in a test acts as a later run on the same device. AccountMenuGame turns each click, key or
 * text into input plus one frame; the tests then step the game on with RunUntil, Advance or Settle
 * until the answers are in. TextRecorder collects the strings a draw puts out.
 */
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Tests.Backend;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>The account menus of the real scene, driven by clicks, keys and typing, against a real server on loopback.</summary>
public sealed class AccountMenuTests : IDisposable
{
    private const string Username = "birdfan7";
    private const string Password = "correct-horse-battery";

    /// <summary>
    /// Every game a test starts shares this server and the device folder below, so what one game
    /// saved is there for the next. xUnit makes a new instance of the class for each test, so
    /// nothing carries over between tests.
    /// </summary>
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_first_run_proposes_a_player_name_registers_the_typed_nickname_and_moves_on_to_the_first_game()
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        Assert.Equal(MenuTypes.Menu_PlayerAuthentication, game.Menus.CurrentMenu!.MenuType);
        Assert.Equal("Write Your Fancy Name", menu.Title!.Text);
        Assert.Equal("(For Leaderboard)", menu.Subtitle!.Text);
        // The proposed name ends in eight hex digits that the test cannot know, hence a pattern
        // instead of a fixed text.
        Assert.Matches("^Player [0-9a-f]{8}$", menu.NicknameInputField!.Text);
        Assert.True(menu.NicknameInputField.IsFocused, "the nickname field has the focus");

        // The field already has the focus, so selecting everything makes the typed name replace
        // the proposed one instead of adding to it.
        game.Press(Key.SelectAll);
        game.Type("Kiwi Wren");
        game.Click(menu.RegistrationButton!);
        Assert.Equal("Registering your nice account!", menu.StatusText!.Text);
        Assert.False(menu.RegistrationButton!.IsActiveAndEnabled, "the registration button is gone while the request is out");

        // Both names go into one list. A count of 1 stops the run right after the registration,
        // while the status text still belongs to that step; a count of 2 waits for the profile.
        var loaded = game.Data.Record("GuestRegistrationSuccess", "PlayerProfileDataLoaded");
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1), "the guest account was created");
        Assert.Equal("Registration Success! Logging in your nice account...", menu.StatusText.Text);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 2), "the profile loaded");
        game.Data.Settle();

        // A new player's first game opens at once (its tutorial), the running promotion laid over it.
        Assert.Equal((MenuTypes.Menu_Tutorial, MenuTypes.Menu_PromotionEvent), (game.Menus.PreviousMenu!.MenuType, game.Menus.CurrentMenu!.MenuType));
        Assert.Equal("Kiwi Wren", game.Data.ServerDisplayName());
        // The id in use must also be the one kept on the device, because a later run logs the
        // guest in from there.
        Assert.Equal(game.Data.Authentication.GUIDAccountID, game.Data.Data.LoadAccountGUID());
        Assert.Empty(game.Data.Errors);
    }

    [Theory]
    [InlineData("", "Please input a fancy name for yourself!")]
    [InlineData("   ", "Your fancy name must not be only spaces!")]
    public void A_nickname_the_server_would_refuse_is_refused_before_anything_is_sent(string nickname, string prompt)
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        // The field opens with a proposed name, so it is emptied first. In the first row the empty
        // string then types nothing, and the field stays blank.
        game.Press(Key.SelectAll);
        game.Press(Key.Backspace);
        game.Type(nickname);

        game.Click(menu.RegistrationButton!);
        // Gives a request sent by mistake the time to show up; otherwise the empty call list below
        // could just mean that it was read too early.
        game.Data.Settle();

        Assert.Equal(prompt, menu.StatusText!.Text);
        Assert.Empty(game.Client.Calls);
        Assert.True(menu.RegistrationButton!.IsActiveAndEnabled, "the player can try again");
    }

    [Fact]
    public void The_first_run_nickname_field_takes_no_more_than_the_server_allows_as_a_display_name()
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        game.Press(Key.SelectAll);
        // The 40 must stay above MaxLength for this to prove a cut. At exactly 40 nothing would be
        // cut and the test would still pass; with a higher limit the field would hold 40
        // characters and the check would fail.
        game.Type(new string('W', 40));

        Assert.Equal(Contracts.DisplayNameRule.MaxLength, menu.NicknameInputField!.Text.Length);
    }

    [Fact]
    public async Task A_first_run_with_the_server_down_fails_with_the_report_and_the_retry_works_once_it_is_back()
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        // The server stops after the menu has opened and before the click, so it is the
        // registration request itself that fails.
        _server.Stop();

        game.Click(menu.RegistrationButton!);
        game.Data.Advance(0.5f);

        Assert.Equal("Failed to register or login your account heh.. try again?", menu.StatusText!.Text);
        Assert.StartsWith("ConnectionFailed: ", menu.DebugText!.Text);
        Assert.True(menu.RetryButton!.IsActiveAndEnabled, "a retry is offered");
        Assert.True(menu.NicknameInputField!.IsActiveAndEnabled, "the nickname can be changed before the retry");

        // The retry may be clicked only once the server answers again, hence the await before it.
        await _server.RestartAsync();
        var loaded = game.Data.Record("PlayerProfileDataLoaded");
        game.Click(menu.RetryButton);
        Assert.False(menu.RetryButton.IsActiveAndEnabled, "a second press cannot send a second login");
        // The button is already hidden, so this click goes to the place where it was and must
        // reach nothing.
        game.Click(menu.RetryButton);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1), "the retry logged in and loaded the profile");
        // Two logins are expected in the list, the failed one and the retry, and 2 - 1 = 1. A
        // login sent by the extra press would give 3 - 1 = 2 and fail.
        Assert.Equal(1, game.Client.Calls.Count(c => c.StartsWith("LoginWithCustomId", StringComparison.Ordinal)) - 1);
    }

    [Fact]
    public void A_later_run_logs_the_guest_in_by_itself_without_a_close_button()
    {
        // This first game exists to leave a guest id in the device folder; nothing about it is
        // checked here.
        var first = Start();
        first.Click(first.Menu<PlayerAuthenticationMenu>().RegistrationButton!);
        first.Data.Settle();
        first.Data.Advance(3f);

        // A second game over the same folder finds that id, so the menu starts the login without a
        // click and hides both the nickname field and the close button.
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        Assert.Equal("Auto-logging your nice account", menu.StatusText!.Text);
        Assert.False(menu.CloseButton!.IsActiveAndEnabled);
        Assert.False(menu.NicknameInputField!.IsActiveAndEnabled);

        // As in the first run, one list for two messages: the text is read between the login and
        // the loading of the profile.
        var loaded = game.Data.Record("GuestLoginSuccess", "PlayerProfileDataLoaded");
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1));
        Assert.Equal("Login Success! Loading your cool data...", menu.StatusText.Text);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 2));
    }

    [Fact]
    public void A_device_of_a_registered_account_opens_the_login_filled_in_whose_close_leads_through_the_intro()
    {
        RegisterAccountOnDevice();

        var game = Start();
        var login = game.Menu<AccountLoginMenu>();
        Assert.Equal(MenuTypes.Menu_AccountLogin, game.Menus.CurrentMenu!.MenuType);
        // This game has typed nothing yet. Both values come from what the registering game left on
        // the device.
        Assert.Equal((Username, Password), (login.UsernameInputField!.Text, login.PasswordInputField!.Text));

        // Escape stands for the close button here and leads to the intro, from which both ways on
        // are tried: back to the login, and quick play to the guest menu.
        game.Press(Key.Escape);
        Assert.Equal(MenuTypes.Menu_Intro, game.Menus.CurrentMenu!.MenuType);
        var intro = game.Menu<IntroMenu>();
        game.Click(intro.LoginAccountButton!);
        Assert.Equal(MenuTypes.Menu_AccountLogin, game.Menus.CurrentMenu!.MenuType);
        game.Press(Key.Escape);
        game.Click(intro.QuickPlayButton!);
        Assert.Equal(MenuTypes.Menu_PlayerAuthentication, game.Menus.CurrentMenu!.MenuType);
        // Calls belongs to this game's own client, so the requests of the game that registered the
        // account are not in it. Opening the filled-in login must send nothing by itself.
        Assert.Empty(game.Client.Calls);
    }

    [Fact]
    public void A_wrong_password_shows_the_servers_report_and_the_next_login_by_Enter_loads_the_profile()
    {
        RegisterAccountOnDevice();
        var game = Start();
        var login = game.Menu<AccountLoginMenu>();
        // The click gives the password field the focus; the saved password in it is then selected
        // so that the wrong one replaces it.
        game.Click(login.PasswordInputField!);
        game.Press(Key.SelectAll);
        game.Type("not-the-password");

        game.Press(Key.Enter);
        Assert.Equal("Logging your nice account!", login.StatusText!.Text);
        Assert.True(login.PlayerBird_2D!.ActiveInHierarchy, "the bird shows while the login is out");
        Assert.False(login.LoginButton!.IsActiveAndEnabled);
        // A second Enter while the login is out must be ignored; the count of one login call
        // further down proves it.
        game.Press(Key.Enter);
        game.Data.Settle();

        Assert.Equal("Failed login your account heh.. try again?", login.StatusText.Text);
        // The report's wording is the server's, so the test asks just that there is one.
        Assert.False(string.IsNullOrEmpty(login.DebugText!.Text));
        Assert.Equal(1, game.Client.Calls.Count(c => c.StartsWith("LoginWithUsername", StringComparison.Ordinal)));
        Assert.True(login.LoginButton.IsActiveAndEnabled && login.UsernameInputField!.IsActiveAndEnabled);

        // Recording starts after the failed attempt, so the one message waited for belongs to the
        // second login.
        var loaded = game.Data.Record("PlayerProfileDataLoaded");
        game.Click(login.PasswordInputField!);
        game.Press(Key.SelectAll);
        game.Type(Password);
        game.Press(Key.Enter);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1));
        Assert.Equal("Login Success! Loading your cool data...", login.StatusText.Text);
        // Neither the right nor the wrong password may turn up in any of the recorded lines.
        Assert.DoesNotContain(game.Data.Lines, line => line.Contains(Password, StringComparison.Ordinal) || line.Contains("not-the-password", StringComparison.Ordinal));
    }

    /// <summary>
    /// With both fields empty the prompt asks for the username, so the username is checked before
    /// the password.
    /// </summary>
    [Theory]
    [InlineData("", "", "Please enter your fancy username!")]
    [InlineData("", "secret-pass", "Please enter your fancy username!")]
    [InlineData(Username, "", "Please enter your fancy password!")]
    public void An_empty_login_field_gives_its_prompt_without_a_request(string username, string password, string prompt)
    {
        var game = Start();
        // On a device without an account the game opens on the nickname menu, so the login menu is
        // made the current one by hand and given a frame before its fields are filled.
        game.Menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
        game.Run();
        var login = game.Menu<AccountLoginMenu>();
        login.UsernameInputField!.Text = username;
        login.PasswordInputField!.Text = password;

        game.Click(login.LoginButton!);

        Assert.Equal(prompt, login.StatusText!.Text);
        Assert.Empty(game.Client.Calls);
    }

    /// <summary>
    /// Each row fills one field more than the row before, and the prompt names the first one still
    /// empty. This fixes the order of the checks: username, password, email.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "Please enter a fancy name for yourself!")]
    [InlineData(Username, "", "", "Please enter a fancy password too!")]
    [InlineData(Username, Password, "", "Please enter a correct email too yea!")]
    public void An_empty_registration_field_gives_its_prompt_without_a_request(string username, string password, string email, string prompt)
    {
        var game = Start();
        var registration = game.OpenRegistrationFromLogin();
        registration.UsernameInputField!.Text = username;
        registration.PasswordInputField!.Text = password;
        registration.EmailInputField!.Text = email;

        game.Click(registration.RegistrationButton!);

        Assert.Equal(prompt, registration.StatusText!.Text);
        Assert.Empty(game.Client.Calls);
    }

    [Fact]
    public void A_user_name_the_server_refuses_comes_back_as_its_report_and_the_form_returns()
    {
        var game = Start();
        var registration = game.OpenRegistrationFromLogin();
        // The name "ab" is not empty, so it gets past the menu's own prompts and goes out; the
        // refusal is the server's.
        game.Fill(registration, "ab", Password, "birdfan7@example.com");

        game.Click(registration.RegistrationButton!);
        Assert.False(registration.CloseButton!.IsActiveAndEnabled, "no closing while the request is out");
        game.Data.Settle();

        // The status line is cleared and the refusal goes to the debug text instead, with the name
        // of the field at fault.
        Assert.Equal(string.Empty, registration.StatusText!.Text);
        Assert.StartsWith("Registration failed, please try again! Error: InvalidParams: ", registration.DebugText!.Text);
        Assert.Contains("Username:", registration.DebugText.Text);
        Assert.True(registration.RegistrationSection!.ActiveInHierarchy && registration.CloseButton.IsActiveAndEnabled);
    }

    [Fact]
    public void A_guest_registering_from_the_settings_moves_its_data_to_the_new_account()
    {
        var game = Start();
        // The guest's id is kept to be looked for in the new account's data at the end.
        var guestId = game.NewGuestThroughTheMenu();
        // A finished turn gives the guest a score, so that the moved profile can be told from a
        // fresh one.
        game.Data.FinishTurn(45);
        var settings = game.OpenSettings();
        Assert.True(settings.RegisterAccountButton!.IsActiveAndEnabled, "a guest is offered registration");

        game.Click(settings.RegisterAccountButton);
        Assert.True(game.Data.Authentication.IsRegisterAfterGUID);
        var registration = game.Menu<AccountRegistrationMenu>();
        Assert.Equal(MenuTypes.Menu_AccountRegistration, game.Menus.CurrentMenu!.MenuType);
        game.Fill(registration, Username, Password, "birdfan7@example.com");
        // The recording starts before the click so that no message of the chain is missed:
        // registration, login, then the loaded profile.
        var messages = game.Data.Record("AccountRegistrationSuccess", "AccountLoginSuccess", "PlayerProfileDataLoaded");
        game.Click(registration.RegistrationButton!);
        Assert.Equal("Registering your nice account!", registration.StatusText!.Text);

        // Stops at the first message, because the status text checked next is replaced as the move
        // goes on.
        Assert.True(game.Data.RunUntil(() => messages.Count >= 1));
        Assert.Equal("Registration Success! Moving data to your new nice account...", registration.StatusText.Text);
        // Waits by name and not by count, since the registration and the login put their own
        // messages into the same list first. If the wait fails, the errors gathered so far become
        // the test's message.
        Assert.True(game.Data.RunUntil(() => messages.Any(m => m.Name == "PlayerProfileDataLoaded"), 20f), string.Join('\n', game.Data.Errors));
        game.Data.Settle();

        Assert.False(game.Data.Authentication.IsGuestLogin);
        // The profile stored under the new account begins with the 45 of the finished turn and
        // ends with the guest's id, so it is the guest's data that moved.
        Assert.Equal($"45:0:1:{guestId}", game.Data.ServerData()["PlayerProfileData"]);
        // The guest id must be gone from the device, or the next run would find a guest to log in
        // instead of the account.
        Assert.Equal(string.Empty, game.Data.Data.LoadAccountGUID());
        Assert.Empty(game.Data.Errors);
        Assert.DoesNotContain(game.Data.Lines, line => line.Contains(Password, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_data_move_offers_a_RETRY_that_saves_everything_again_and_reloads()
    {
        var game = Start();
        game.NewGuestThroughTheMenu();
        var settings = game.OpenSettings();
        game.Click(settings.RegisterAccountButton!);
        var registration = game.Menu<AccountRegistrationMenu>();
        game.Fill(registration, Username, Password, "birdfan7@example.com");
        // The registration's own success is left out of the list on purpose: the first message
        // counted is then the login, and the server stops after the account is in use, not before.
        var messages = game.Data.Record("AccountLoginSuccess", "AccountDataTransferFailed", "PlayerProfileDataLoaded");
        game.Click(registration.RegistrationButton!);

        // The server goes down between the login and the writes of the move.
        Assert.True(game.Data.RunUntil(() => messages.Count == 1));
        _server.Stop();
        Assert.True(game.Data.RunUntil(() => messages.Any(m => m.Name == "AccountDataTransferFailed"), 20f));
        game.Data.Settle();

        Assert.Equal("Failed to transfer your account data heh.. try again?", registration.StatusText!.Text);
        // The account exists by now, so its fields stay hidden. What remains is the move, and the
        // registration button takes it on under the label RETRY.
        Assert.False(registration.UsernameInputField!.IsActiveAndEnabled || registration.PasswordInputField!.IsActiveAndEnabled || registration.EmailInputField!.IsActiveAndEnabled);
        Assert.Equal("RETRY", registration.RegistrationButton!.SceneObject.GetComponentInChildren<UiText>()!.Text);

        await _server.RestartAsync();
        game.Click(registration.RegistrationButton);
        // The text speaks of moving data and not of registering, which shows that the button
        // repeats the move without creating the account a second time.
        Assert.Equal("Moving data to your new nice account...", registration.StatusText.Text);
        Assert.True(game.Data.RunUntil(() => messages.Any(m => m.Name == "PlayerProfileDataLoaded"), 30f), string.Join('\n', game.Data.Errors));
        Assert.Equal(string.Empty, game.Data.Data.LoadAccountGUID());
    }

    [Fact]
    public void A_registered_players_settings_have_no_register_button()
    {
        RegisterAccountOnDevice();
        var game = Start();
        var loaded = game.Data.Record("PlayerProfileDataLoaded");
        // The login is filled in from the device, so one click is enough to log in.
        game.Click(game.Menu<AccountLoginMenu>().LoginButton!);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1));

        var settings = game.OpenSettings();

        Assert.False(settings.RegisterAccountButton!.IsActiveAndEnabled);
    }

    [Fact]
    public void A_nickname_the_server_refuses_gives_the_failure_text_and_stays_shown_and_in_the_profile()
    {
        var game = Start();
        game.NewGuestThroughTheMenu();
        var settings = game.OpenSettings();
        // Five characters over the limit. Unlike the first run's field, this one takes the whole
        // text, so the name goes out and it is the server that refuses it.
        var tooLong = new string('N', Contracts.DisplayNameRule.MaxLength + 5);

        game.Click(settings.EditNicknameButton!);
        Assert.True(settings.NicknameInputField!.IsFocused);
        game.Press(Key.SelectAll);
        game.Type(tooLong);
        game.Click(settings.ConfirmNicknameButton!);
        game.Data.Settle();

        Assert.Equal("Failed to update the nickname. Try again later heh?", settings.StatusText!.Text);
        // The refused name is kept in the label and in the local profile; the failure is told by
        // the status text alone.
        Assert.Equal(tooLong, settings.NicknameText!.Text);
        Assert.Equal(tooLong, game.Data.Records.PlayerProfile!.Nickname);
        Assert.True(settings.EditNicknameButton!.IsActiveAndEnabled, "the rename can be tried again");
        // Creating the guest already sent its name with one such call, so 2 - 1 = 1 is the rename.
        // A second send would make it 2.
        Assert.Equal(1, game.Client.Calls.Count(c => c.StartsWith("UpdateDisplayName", StringComparison.Ordinal)) - 1);
    }

    [Fact]
    public void A_rename_by_Enter_sends_once_and_an_empty_name_is_refused_without_a_request()
    {
        var game = Start();
        game.NewGuestThroughTheMenu();
        var settings = game.OpenSettings();
        // Taken after the guest was created, so the comparisons below see just what the rename
        // sends.
        var before = game.Client.Calls.Count;

        game.Click(settings.EditNicknameButton!);
        game.Press(Key.SelectAll);
        game.Press(Key.Backspace);
        game.Press(Key.Enter);
        Assert.Equal("Please input a fancy name for yourself!", settings.StatusText!.Text);
        Assert.Equal(before, game.Client.Calls.Count);

        // The refused name left the field empty, so a click for the focus is enough and nothing
        // has to be selected before typing.
        game.Click(settings.NicknameInputField!);
        game.Type("Robin Hood");
        game.Press(Key.Enter);
        game.Data.Settle();

        Assert.Equal("Robin Hood", game.Data.ServerDisplayName());
        // Skipping the earlier calls leaves those of the rename. Enter must send the name once,
        // even though it also ends the editing.
        Assert.Equal(1, game.Client.Calls.Skip(before).Count(c => c.StartsWith("UpdateDisplayName", StringComparison.Ordinal)));
        Assert.Equal(string.Empty, settings.StatusText.Text);
    }

    [Fact]
    public void The_policy_buttons_open_the_three_pages_of_the_game_settings()
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();

        game.Click(menu.ToCButton!);
        game.Click(menu.PrivacyPolicyButton!);
        game.Click(menu.UGCPolicyButton!);

        // The addresses are compared in order, so two buttons with swapped pages fail even though
        // all three pages were opened.
        Assert.Equal(
            ["https://flumboozle.example/terms", "https://flumboozle.example/privacy", "https://flumboozle.example/community-rules"],
            game.Data.Host.Platform.OpenedAddresses.Select(a => a.ToString()));
    }

    [Fact]
    public async Task A_menu_closed_during_its_request_and_opened_again_still_works()
    {
        RegisterAccountOnDevice();
        var game = Start();
        var login = game.Menu<AccountLoginMenu>();
        // With the server down the login is bound to fail, and the answer arrives after the menu
        // was closed and opened again.
        _server.Stop();
        game.Click(login.LoginButton!);

        // Away to the intro and back before the answer.
        game.Menus.SetActiveMenu(MenuTypes.Menu_Intro, true);
        game.Menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
        // Opened once more while it is already the current menu: this too must not upset the
        // request that is still out.
        game.Menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
        game.Data.Advance(0.5f);

        Assert.Equal("Failed login your account heh.. try again?", login.StatusText!.Text);
        // The failure must give the buttons back to the reopened menu, or the player would be
        // stuck without a way to log in.
        Assert.True(login.LoginButton!.IsActiveAndEnabled && login.RegisterButton!.IsActiveAndEnabled);
        await _server.RestartAsync();
        var loaded = game.Data.Record("PlayerProfileDataLoaded");
        game.Click(login.LoginButton);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1));
    }

    [Fact]
    public void A_typed_password_is_drawn_masked_and_cannot_be_copied_out()
    {
        var game = Start();
        var registration = game.OpenRegistrationFromLogin();
        game.Fill(registration, Username, Password, "birdfan7@example.com");
        // Filling the form ends in the email field, so the password field needs a click to get the
        // focus before the copy.
        game.Click(registration.PasswordInputField!);
        // A known text goes onto the clipboard first. If it is still there after the copy, nothing
        // was taken from the field.
        game.Data.Host.Platform.SetClipboard("before");
        game.Press(Key.SelectAll);
        game.Press(Key.Copy);
        var drawn = new TextRecorder();

        game.Data.Scene.Draw(drawn);

        // The mask keeps the length: 21 characters of password give 21 mask characters, drawn as
        // one string.
        Assert.Contains(new string(UiInputField.MaskCharacter, Password.Length), drawn.Texts);
        Assert.DoesNotContain(drawn.Texts, text => text.Contains(Password, StringComparison.Ordinal));
        Assert.Equal("before", game.Data.Host.Platform.Clipboard);
    }

    [Fact]
    public async Task The_bot_takes_the_proposed_nickname_waits_while_the_login_is_out_and_presses_the_retry_after_a_failure()
    {
        var game = Start();
        var menu = game.Menu<PlayerAuthenticationMenu>();
        // The nickname field already holds a proposed name, so the bot can go straight for the
        // registration button.
        Assert.Same(menu.RegistrationButton, MenuPresser.ButtonToPress(menu));

        _server.Stop();
        game.Click(menu.RegistrationButton!);
        // Null means that there is nothing to press: the request is out and the bot has to wait.
        Assert.Null(MenuPresser.ButtonToPress(menu));
        game.Data.Advance(0.5f);
        Assert.Same(menu.RetryButton, MenuPresser.ButtonToPress(menu));

        // Registering the account needs a running server, so the restart has to be finished first.
        await _server.RestartAsync();
        RegisterAccountOnDevice();
        var login = Start().Menu<AccountLoginMenu>();
        Assert.Same(login.LoginButton, MenuPresser.ButtonToPress(login));
    }

    /// <summary>A registered account whose login this device remembers, and no guest id.</summary>
    private void RegisterAccountOnDevice()
    {
        // Plays one whole game from the login menu to a loaded profile and needs a running server.
        // The closing Settle lets the remaining work end before the caller starts another game on
        // the same folder.
        var game = Start();
        var registration = game.OpenRegistrationFromLogin();
        game.Fill(registration, Username, Password, "birdfan7@example.com");
        var loaded = game.Data.Record("PlayerProfileDataLoaded");
        game.Click(registration.RegistrationButton!);
        Assert.True(game.Data.RunUntil(() => loaded.Count == 1), string.Join('\n', game.Data.Errors));
        game.Data.Settle();
    }

    /// <summary>
    /// Each call makes a new client, so the recorded calls of a game begin at zero, while the
    /// server and the device folder carry over. One frame has run on return, so the opening menu is
    /// up and can be clicked.
    /// </summary>
    private AccountMenuGame Start()
    {
        var client = new RecordingBackendClient(_server.NewClient());
        var game = new AccountMenuGame(new PlayerDataFixture(_device.Path, client), client);
        game.Run();
        return game;
    }
}

/// <summary>The real scene with its account menus, driven as a player would: clicks, keys and typing, each followed by its frame.</summary>
internal sealed class AccountMenuGame(PlayerDataFixture data, RecordingBackendClient client)
{
    public PlayerDataFixture Data { get; } = data;

    public RecordingBackendClient Client { get; } = client;

    /// <summary>
    /// Looked up in the scene at each use and not kept, as are the menus below.
    /// </summary>
    public MenuManager Menus => Data.Find<MenuManager>();

    public T Menu<T>() where T : UIMenu => Data.Find<T>();

    public void Run() => Data.Frame();

    /// <summary>
    /// The input gets a position, the centre of the element's rectangle, and not the element, so
    /// the scene decides what the click hits. That is why a test can click a hidden button and
    /// expect nothing to happen.
    /// </summary>
    public void Click(UiElement element)
    {
        Data.Host.Input.Click(element.Rect.Center);
        Data.Frame();
    }

    public void Press(Key key)
    {
        Data.Host.Input.Press(key);
        Data.Frame();
    }

    /// <summary>
    /// The text goes to whichever field has the focus, so a click, a Tab or the menu itself must
    /// have set it before.
    /// </summary>
    public void Type(string text)
    {
        Data.Host.Input.Type(text);
        Data.Frame();
    }

    /// <summary>
    /// Clicks into the username and goes on by Tab, so it relies on the tab order username,
    /// password, email. It clears nothing and therefore expects empty fields; afterwards the email
    /// field has the focus.
    /// </summary>
    public void Fill(AccountRegistrationMenu registration, string username, string password, string email)
    {
        Click(registration.UsernameInputField!);
        Type(username);
        Press(Key.Tab);
        Type(password);
        Press(Key.Tab);
        Type(email);
    }

    /// <summary>The login menu's way to the registration, as a player without an account takes it.</summary>
    public AccountRegistrationMenu OpenRegistrationFromLogin()
    {
        // Sets the login menu directly, so this works from whichever menu the game is showing.
        Menus.SetActiveMenu(MenuTypes.Menu_AccountLogin, true);
        Run();
        Click(Menu<AccountLoginMenu>().RegisterButton!);
        return Menu<AccountRegistrationMenu>();
    }

    /// <summary>The first run's nickname confirmed; returns the new guest's player id once the profile loaded.</summary>
    public string NewGuestThroughTheMenu()
    {
        // Needs the first run's menu to be open, that is, a device without a guest or an account.
        // The proposed nickname is taken as it is.
        var messages = Data.Record("GuestRegistrationSuccess", "PlayerProfileDataLoaded");
        Click(Menu<PlayerAuthenticationMenu>().RegistrationButton!);
        Assert.True(Data.RunUntil(() => messages.Count == 2), string.Join('\n', Data.Errors));
        Data.Settle();
        // The registration is announced before the profile, so the first message is the one that
        // carries the player id. The cast fails if that order changes.
        return (string)messages[0].Data!;
    }

    public PlayerSettingsMenu OpenSettings()
    {
        // Goes to the settings directly and not through the menus before them, then runs a frame
        // so that the buttons can be clicked.
        Menus.SetActiveMenu(MenuTypes.Menu_PlayerSettings, true);
        Run();
        return Menu<PlayerSettingsMenu>();
    }
}

/// <summary>Keeps the texts a frame draws.</summary>
internal sealed class TextRecorder : Engine.Drawing.IRenderer
{
    public List<string> Texts { get; } = [];

    /// <summary>
    /// Leaves Texts alone, so the strings of several draws would add up; a test that wants one draw
    /// takes a new recorder.
    /// </summary>
    public void Clear(Engine.Drawing.Color color)
    {
    }

    public void FillConvexPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Engine.Drawing.Color color)
    {
    }

    public void DrawText(string text, System.Numerics.Vector2 topLeft, float fontSize, Engine.Drawing.Color color) => Texts.Add(text);

    /// <summary>
    /// A fixed rule in place of a font: each character is 0.55 of the font size wide. Ten
    /// characters at size 20 measure 110 by 20, so layouts come out the same on each machine.
    /// </summary>
    public System.Numerics.Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}
