/*
 * Runs a chain of steps joined by scene messages: register, log in with the same fields, then, for
 * an upgraded guest, move the data. Two flags hold the state between steps: one marks a
 * registration as this menu's own, the other turns the button into a retry of the move. The form
 * is hidden while an answer is awaited and shown again by the failure handlers. The menu reads
 * IsRegisterAfterGUID from the authentication manager to word the status, and clears it on
 * closing.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>
/// Registers an account with user name, password and e-mail, then logs it in. Opened from the
/// settings of a guest it is an upgrade: the guest's data moves to the new account, and a failed
/// move turns the registration button into a RETRY of the move.
/// </summary>
public sealed class AccountRegistrationMenu : UIMenu
{
    public const string RetryLabel = "RETRY";

    /// <summary>True once a data move failed: the registration button retries the move instead of registering.</summary>
    private bool _retriesDataMove;

    /// <summary>True from sending a registration to its answer: only this menu's own registration is followed by a login.</summary>
    private bool _awaitsRegistration;

    public UiButton? RegistrationButton { get; set; }

    public UiInputField? UsernameInputField { get; set; }

    public UiInputField? PasswordInputField { get; set; }

    public UiInputField? EmailInputField { get; set; }

    public UiText? StatusText { get; set; }

    public UiText? Title { get; set; }

    public UiText? Subtitle { get; set; }

    public UiText? DebugText { get; set; }

    /// <summary>Holds the three fields and the registration button.</summary>
    public SceneObject? RegistrationSection { get; set; }

    public SceneObject? PolicySection { get; set; }

    public UiButton? ToCButton { get; set; }

    public UiButton? PrivacyPolicyButton { get; set; }

    public UiButton? UGCPolicyButton { get; set; }

    public PolicyPages? Policies { get; set; }

    protected override void OnCreate()
    {
        var messages = Scene.Messages;
        // These listeners carry the rest of the flow: the button handler only sends the request,
        // and what happens next depends on which message arrives.
        messages.AddListener(this, EventList.PlayerProfileDataLoadFailure, _ => OnProfileLoadFailure());
        messages.AddListener(this, EventList.AccountRegistrationSuccess, _ => OnRegistrationSuccess());
        messages.AddListener(this, EventList.AccountRegistrationFailure, OnRegistrationFailure);
        messages.AddListener(this, EventList.AccountDataTransferFailed, _ => OnDataTransferFailed());
        Policies?.Wire(this, ToCButton, PrivacyPolicyButton, UGCPolicyButton);

        if (CloseButton is { } close)
        {
            close.Clicked += OnCloseButton;
        }

        if (RegistrationButton is { } registration)
        {
            registration.Clicked += OnRegistrationButton;
        }

        if (UsernameInputField is { } username)
        {
            username.EndEdit += text => MenuControls.StoreNicknameFrom(username, text);
        }
    }

    protected override void OnStart()
    {
        StatusText.Set(string.Empty);
        DebugText.Set(string.Empty);
        RegistrationSection.Show(true);
    }

    private void OnRegistrationButton()
    {
        // Checked first because after a failed move the account already exists and the fields are
        // hidden; the input checks and a second registration must be skipped.
        if (_retriesDataMove)
        {
            RetryDataMove();
            return;
        }

        DebugText.Set(string.Empty);
        var username = MenuControls.TextOf(UsernameInputField);
        var password = MenuControls.TextOf(PasswordInputField);
        var email = MenuControls.TextOf(EmailInputField);
        // The checks run in the order name, password, e-mail and stop at the first empty one, so
        // one problem is reported at a time. The e-mail is tested only for being non-empty, not
        // for its form.
        if (username.Length == 0)
        {
            StatusText.Set("Please enter a fancy name for yourself!");
            return;
        }

        if (password.Length == 0)
        {
            StatusText.Set("Please enter a fancy password too!");
            return;
        }

        if (email.Length == 0)
        {
            StatusText.Set("Please enter a correct email too yea!");
            return;
        }

        if (this.Require(Backend_AuthenticationManager.Instance) is not { } authentication)
        {
            return;
        }

        // Set before the call, so an answer raised during the call still counts as this menu's
        // own. The checks above return earlier, so refused input never sets it.
        _awaitsRegistration = true;
        authentication.RegisterAccount(username, password, email);
        StatusText.Set("Registering your nice account!");
        DebugText.Set(string.Empty);

        // The button is in the hidden section until the answer, so it sends once.
        RegistrationSection.Show(false);
        // The policy buttons and the close button lie outside the registration section, so they
        // are hidden separately; the failure handler must show them again.
        PolicySection.Show(false);
        CloseButton.Show(false);
    }

    private void OnRegistrationSuccess()
    {
        // Without the flag, a success message for a registration sent from elsewhere would start a
        // login with whatever these fields hold.
        if (!_awaitsRegistration || this.Require(Backend_AuthenticationManager.Instance) is not { } authentication)
        {
            return;
        }

        // Cleared before the login, so a repeated success message cannot send a second one.
        _awaitsRegistration = false;
        StatusText.Set(authentication.IsRegisterAfterGUID
            ? "Registration Success! Moving data to your new nice account..."
            : "Registration Success! Logging in your nice account...");
        // The fields are read again rather than remembered from the button press, so their text
        // must stay untouched until this point.
        authentication.LoginAccount(MenuControls.TextOf(UsernameInputField), MenuControls.TextOf(PasswordInputField));
    }

    private void OnRegistrationFailure(Message message)
    {
        _awaitsRegistration = false;
        StatusText.Set(string.Empty);
        // The error text goes to the debug line and the status is emptied; data that is not a
        // string adds nothing after "Error: ".
        DebugText.Set("Registration failed, please try again! Error: " + (message.Data as string ?? string.Empty));
        RegistrationSection.Show(true);
        PolicySection.Show(true);
        CloseButton.Show(true);
    }

    private void OnDataTransferFailed()
    {
        StatusText.Set("Failed to transfer your account data heh.. try again?");
        // The section was hidden when the registration was sent. It must come back because it
        // holds the button, while its three fields are hidden one by one, leaving the button alone
        // for the retry.
        RegistrationSection.Show(true);
        UsernameInputField.Show(false);
        PasswordInputField.Show(false);
        EmailInputField.Show(false);
        RegistrationButton.Show(true);
        // The label is looked up below the button's scene object. If there is none, the text stays
        // but the button still retries, since the flag is set either way.
        if (RegistrationButton?.SceneObject.GetComponentInChildren<UiText>() is { } label)
        {
            label.Text = RetryLabel;
        }

        // Nothing in this class clears the flag, so every later press goes to RetryDataMove.
        _retriesDataMove = true;
    }

    private void RetryDataMove()
    {
        // Saves the data again and asks for a load once that succeeds. No new registration or
        // login is sent from here.
        Backend_UserDataManager.Instance?.SaveAllDatas(loadOnSuccess: true, waitTime: 1f);
        StatusText.Set("Moving data to your new nice account...");
        // Hides the button during the move; another transfer failure message shows it again
        // through OnDataTransferFailed.
        RegistrationSection.Show(false);
        DebugText.Set(string.Empty);
    }

    private void OnProfileLoadFailure()
    {
        DebugText.Set("Failed to load your profile data heh.. try again?");
        UsernameInputField.Show(true);
    }

    private void OnCloseButton()
    {
        // With no previous menu nothing is opened, but the flag below is still cleared.
        if (MenuManager.Instance is { PreviousMenu: { } previous } menus)
        {
            menus.SetActiveMenu(previous.MenuType, true);
        }

        if (Backend_AuthenticationManager.Instance is { } authentication)
        {
            // Closing gives up the upgrade, so a later registration is not announced as a data
            // move unless the flag is set anew.
            authentication.IsRegisterAfterGUID = false;
        }
    }
}
