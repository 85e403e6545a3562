/*
 * Runs the nickname section as two states, a label with an edit button or an input field with a
 * confirm button. The player profile is the source of the displayed name: opening the menu,
 * starting an edit and a failed update all read it again. Confirming writes the typed name to the
 * label and profile, asks the backend to update and leaves edit mode without waiting for the
 * answer. A failure comes back later as a scene message.
 */
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>Shows the nickname and renames it on the backend; offers a guest the registration of an account.</summary>
public sealed class PlayerSettingsMenu : UIMenu
{
    public UiText? NicknameText { get; set; }

    public UiButton? EditNicknameButton { get; set; }

    public UiButton? ConfirmNicknameButton { get; set; }

    public UiInputField? NicknameInputField { get; set; }

    public UiButton? RegisterAccountButton { get; set; }

    public UiText? StatusText { get; set; }

    protected override void OnCreate()
    {
        Scene.Messages.AddListener(this, EventList.UpdateNicknameFailure, _ => OnUpdateNicknameFailure());

        if (CloseButton is { } close)
        {
            close.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        }

        if (RegisterAccountButton is { } register)
        {
            register.Clicked += OnRegisterAccountButton;
        }
    }

    protected override void OnEnable()
    {
        StatusText.Set(string.Empty);
        // With no authentication manager the pattern is false, so the button is hidden just as for
        // a player who is not a guest.
        RegisterAccountButton.Show(Backend_AuthenticationManager.Instance is { IsGuestLogin: true });

        // The name may have changed since the last opening (a registration moves it), and an edit left open is dropped.
        NicknameText.Set(Nickname());
        ResetNicknameSection();
    }

    protected override void OnStart()
    {
        NicknameText.Set(Nickname());
        // Subscribed here rather than in OnEnable, which runs on each opening and would stack up
        // duplicate handlers.
        if (EditNicknameButton is { } edit)
        {
            edit.Clicked += StartEditNickname;
        }

        if (ConfirmNicknameButton is { } confirm)
        {
            confirm.Clicked += ChangeNickname;
        }

        if (NicknameInputField is { } field)
        {
            field.EndEdit += _ => ChangeNickname();
        }
    }

    public void StartEditNickname()
    {
        NicknameInputField.Show(true);
        ConfirmNicknameButton.Show(true);
        EditNicknameButton.Show(false);
        NicknameText.Show(false);
        if (NicknameInputField is { } field)
        {
            // The field starts from the profile's name, so confirming without typing submits that
            // same name again.
            field.Text = Nickname();
            field.Focus();
            GameDebugLogger.Log_UI("Nickname edit started");
        }
    }

    public void ChangeNickname()
    {
        // Confirming ends the field's edit too; the second call finds the section already reset.
        if (NicknameInputField is not { IsActiveAndEnabled: true } field)
        {
            return;
        }

        // Empty text leaves the profile untouched and the field open, so the player can go on
        // typing.
        if (field.Text.Length == 0)
        {
            StatusText.Set("Please input a fancy name for yourself!");
            return;
        }

        NicknameText.Set(field.Text);
        // The profile is written before the backend call, which is not handed the new name here.
        if (PlayerDataManager.Instance?.PlayerProfile is { } profile)
        {
            profile.Nickname = field.Text;
        }

        Backend_UserDataManager.Instance?.UpdateDisplayName(null);
        StatusText.Set(string.Empty);
        ResetNicknameSection();
    }

    public void ResetNicknameSection()
    {
        NicknameInputField.Show(false);
        ConfirmNicknameButton.Show(false);
        EditNicknameButton.Show(true);
        NicknameText.Show(true);
    }

    private void OnRegisterAccountButton()
    {
        MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_AccountRegistration, true);
        if (Backend_AuthenticationManager.Instance is { } authentication)
        {
            authentication.IsRegisterAfterGUID = true;
        }
    }

    /// <summary>
    /// Reads the name from the profile, not from the input field, and closes any edit the player
    /// has begun since.
    /// </summary>
    private void OnUpdateNicknameFailure()
    {
        NicknameText.Set(Nickname());
        StatusText.Set("Failed to update the nickname. Try again later heh?");
        ResetNicknameSection();
    }

    /// <summary>
    /// A missing manager, profile or nickname gives an empty string, so callers need no null check.
    /// </summary>
    private static string Nickname() => PlayerDataManager.Instance?.PlayerProfile?.Nickname ?? string.Empty;
}
