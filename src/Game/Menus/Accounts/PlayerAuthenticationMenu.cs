using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>
/// Gets the player into a guest account: on the first run it makes a guest id and asks for a
/// nickname, on later runs it logs in with the stored id by itself; failures offer a retry.
/// </summary>
public sealed class PlayerAuthenticationMenu : UIMenu
{
    /// <summary>True when this run logs in with a stored guest id: no nickname is asked for.</summary>
    private bool _autoLogin;

    public UiButton? RegistrationButton { get; set; }

    public UiInputField? NicknameInputField { get; set; }

    public UiText? StatusText { get; set; }

    public UiText? Title { get; set; }

    public UiText? Subtitle { get; set; }

    public UiText? DebugText { get; set; }

    /// <summary>Holds the registration button; the nickname field stands beside it so a retry can show the field alone.</summary>
    public SceneObject? RegistrationSection { get; set; }

    public UiButton? RetryButton { get; set; }

    public UiButton? ToCButton { get; set; }

    public UiButton? PrivacyPolicyButton { get; set; }

    public UiButton? UGCPolicyButton { get; set; }

    public PolicyPages? Policies { get; set; }

    protected override void OnCreate()
    {
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.GuestLoginSuccess, _ => SetStatus("Login Success! Loading your cool data..."));
        messages.AddListener(this, EventList.GuestRegistrationSuccess, _ => SetStatus("Registration Success! Logging in your nice account..."));
        messages.AddListener(this, EventList.GuestLoginFailure, OnGuestLoginFailure);
        messages.AddListener(this, EventList.PlayerProfileDataLoadFailure, _ => OnProfileLoadFailure());

        if (NicknameInputField is { } field)
        {
            // The server's limit, so a nickname it would refuse cannot be typed.
            field.CharacterLimit = DisplayNameRule.MaxLength;
            field.EndEdit += text => MenuControls.StoreNicknameFrom(field, text);
        }

        if (RegistrationButton is { } registration)
        {
            registration.Clicked += OnRegistrationButton;
        }

        if (RetryButton is { } retry)
        {
            retry.Clicked += OnRetryButton;
        }

        if (CloseButton is { } close)
        {
            close.Clicked += GoBack;
        }

        Policies?.Wire(this, ToCButton, PrivacyPolicyButton, UGCPolicyButton);
    }

    protected override void OnEnable()
    {
        // Opened at start-up there is nothing to go back to.
        CloseButton.Show(!_autoLogin && MenuManager.Instance?.PreviousMenu is not null);
    }

    protected override void OnStart()
    {
        Title.Set(string.Empty);
        Subtitle.Set(string.Empty);
        SetStatus("Loading Game yo...");
        DebugText.Set(string.Empty);
        RegistrationSection.Show(false);
        RetryButton.Show(false);

        if (Backend_AuthenticationManager.Instance is not { } authentication)
        {
            // A scene built without a backend (a benchmark, a test of the field) has no one to log in to.
            Log.Warning($"{nameof(PlayerAuthenticationMenu)}: there is no backend to log in to.");
            return;
        }

        if (authentication.GUIDAccountID.Length > 0)
        {
            _autoLogin = true;
            GameDebugLogger.Log_Focus("Random account detected, will be logging in");
            SetStatus("Auto-logging your nice account");
            NicknameInputField.Show(false);
            authentication.LoginWithGUID(0f);
            CloseButton.Show(false);
            return;
        }

        Title.Set("Write Your Fancy Name");
        Subtitle.Set("(For Leaderboard)");
        RegistrationSection.Show(true);
        SetStatus(string.Empty);
        authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
        if (NicknameInputField is { } field)
        {
            field.Show(true);
            field.Text = "Player " + authentication.GUIDAccountID[..authentication.GUIDAccountID.IndexOf('-', StringComparison.Ordinal)];
            field.Focus();
        }

        GameDebugLogger.Log_Focus("No random account saved, creating new one");
    }

    private void OnRegistrationButton()
    {
        DebugText.Set(string.Empty);
        if (!NicknameIsSendable())
        {
            return;
        }

        StoreNickname(NicknameInputField!.Text);
        Backend_AuthenticationManager.Instance?.LoginWithGUID(0f);
        Title.Set(string.Empty);
        Subtitle.Set(string.Empty);
        SetStatus("Registering your nice account!");
        DebugText.Set(string.Empty);
        RegistrationSection.Show(false);
        RetryButton.Show(false);
        NicknameInputField.Show(false);
        CloseButton.Show(false);
    }

    private void OnRetryButton()
    {
        DebugText.Set(string.Empty);
        if (!_autoLogin && !NicknameIsSendable())
        {
            return;
        }

        if (!_autoLogin)
        {
            StoreNickname(NicknameInputField!.Text);
        }

        // Hidden until the answer, so a second press cannot send a second login.
        RetryButton.Show(false);
        NicknameInputField.Show(false);
        SetStatus(_autoLogin ? "Auto-logging your nice account" : "Registering your nice account!");
        Backend_AuthenticationManager.Instance?.LoginWithGUID(0f);
    }

    /// <summary>Refuses an empty nickname, and one the server would refuse as a display name, before anything is sent.</summary>
    private bool NicknameIsSendable()
    {
        var nickname = NicknameInputField?.Text ?? string.Empty;
        if (nickname.Length == 0)
        {
            SetStatus("Please input a fancy name for yourself!");
            return false;
        }

        if (DisplayNameRule.Check(nickname) is { } problem)
        {
            SetStatus($"Your fancy name {problem}!");
            return false;
        }

        return true;
    }

    private void OnGuestLoginFailure(Message message)
    {
        SetStatus("Failed to register or login your account heh.. try again?");
        DebugText.Set(message.Data as string ?? string.Empty);
        ShowRetry();
    }

    private void OnProfileLoadFailure()
    {
        SetStatus("Failed to load your profile data heh.. try again?");
        ShowRetry();
    }

    private void ShowRetry()
    {
        // A stored guest needs no nickname to log in again, so its retry comes without the field.
        NicknameInputField.Show(!_autoLogin);
        RetryButton.Show(true);
    }

    private void GoBack()
    {
        if (MenuManager.Instance is { PreviousMenu: { } previous } menus)
        {
            menus.SetActiveMenu(previous.MenuType, true);
        }
    }

    private static void StoreNickname(string nickname)
    {
        if (PlayerDataManager.Instance?.PlayerProfile is { } profile)
        {
            profile.Nickname = nickname;
        }
    }

    private void SetStatus(string text) => StatusText.Set(text);
}
