/*
 * Sends a typed or remembered user name and password to the authentication manager and waits for
 * the answer as scene messages. Pressing the login button checks the input, starts the login and
 * hides the form. A login success only changes the status text, because the profile still has to
 * load. A failure of either step brings the form back for another try. Opening the menu also
 * resets it to the visible form.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>Logs a registered account in with user name and password, filled in from the last login on this device.</summary>
public sealed class AccountLoginMenu : UIMenu
{
    public UiInputField? UsernameInputField { get; set; }

    public UiInputField? PasswordInputField { get; set; }

    public UiText? StatusText { get; set; }

    public UiText? Title { get; set; }

    public UiText? Subtitle { get; set; }

    public UiText? DebugText { get; set; }

    public UiButton? LoginButton { get; set; }

    public UiButton? RegisterButton { get; set; }

    /// <summary>A bird picture shown while a login is under way.</summary>
    public SceneObject? PlayerBird_2D { get; set; }

    protected override void OnCreate()
    {
        var messages = Scene.Messages;
        // The form stays hidden here; if the profile load then fails, the third listener below
        // restores it.
        messages.AddListener(this, EventList.AccountLoginSuccess, _ => StatusText.Set("Login Success! Loading your cool data..."));
        messages.AddListener(this, EventList.AccountLoginFailure, OnAccountLoginFailure);
        messages.AddListener(this, EventList.PlayerProfileDataLoadFailure, _ => OnProfileLoadFailure());

        if (RegisterButton is { } register)
        {
            register.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_AccountRegistration, true);
        }

        if (CloseButton is { } close)
        {
            // Goes to the intro menu whatever menu was open before, unlike the registration menu,
            // which returns to the previous one.
            close.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_Intro, true);
        }

        if (LoginButton is { } login)
        {
            login.Clicked += OnLoginButton;
        }

        if (UsernameInputField is { } username)
        {
            // The user name typed here also becomes the loaded profile's nickname. Hiding the form
            // makes the field inactive, and an edit that ends in that state is not stored.
            username.EndEdit += text => MenuControls.StoreNicknameFrom(username, text);
        }
    }

    protected override void OnEnable()
    {
        if (DataManager.Instance is { } data)
        {
            // Only a non-empty stored value overwrites a field, and each field is decided alone:
            // with a stored name but no stored password, the password field keeps its text.
            if (data.AccountUsername.Length > 0 && UsernameInputField is { } username)
            {
                username.Text = data.AccountUsername;
            }

            if (data.AccountPassword.Length > 0 && PasswordInputField is { } password)
            {
                password.Text = data.AccountPassword;
            }
        }

        PlayerBird_2D.Show(false);
        ShowForm(true);
    }

    protected override void OnStart()
    {
        StatusText.Set(string.Empty);
        DebugText.Set(string.Empty);
    }

    private void OnLoginButton()
    {
        DebugText.Set(string.Empty);
        var username = MenuControls.TextOf(UsernameInputField);
        var password = MenuControls.TextOf(PasswordInputField);
        // TextOf gives an empty string for a missing field too, so that case also stops here. Only
        // the length counts: a single space has length 1 and passes.
        if (username.Length == 0)
        {
            StatusText.Set("Please enter your fancy username!");
            return;
        }

        if (password.Length == 0)
        {
            StatusText.Set("Please enter your fancy password!");
            return;
        }

        if (this.Require(Backend_AuthenticationManager.Instance) is not { } authentication)
        {
            return;
        }

        authentication.LoginAccount(username, password);
        StatusText.Set("Logging your nice account!");
        DebugText.Set(string.Empty);
        PlayerBird_2D.Show(true);

        // The buttons stay hidden until the answer, so a second press cannot send a second login.
        ShowForm(false);
    }

    private void OnAccountLoginFailure(Message message)
    {
        StatusText.Set("Failed login your account heh.. try again?");
        // The message data is shown only when it is a string; null or another type leaves the
        // debug line empty.
        DebugText.Set(message.Data as string ?? string.Empty);
        PlayerBird_2D.Show(false);
        ShowForm(true);
    }

    private void OnProfileLoadFailure()
    {
        StatusText.Set("Failed to load your profile data heh.. try again?");
        PlayerBird_2D.Show(false);

        // The buttons come back with the fields: a retry is a login again.
        ShowForm(true);
    }

    /// <summary>
    /// Switches the fields together with the buttons that act on them; the close button is not part
    /// of the form and is left as it is.
    /// </summary>
    private void ShowForm(bool visible)
    {
        UsernameInputField.Show(visible);
        PasswordInputField.Show(visible);
        LoginButton.Show(visible);
        RegisterButton.Show(visible);
    }
}
