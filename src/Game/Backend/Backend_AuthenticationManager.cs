using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// Logs the player in, as the device's guest or with a registered account, and turns every
/// answer into one message. It neither waits nor retries; the menus drive it.
/// </summary>
public sealed class Backend_AuthenticationManager : Singleton<Backend_AuthenticationManager>
{
    public const string DefaultTitleId = "FlumboozleBirds";
    private const string LoginWithGUIDSequence = "IE_LoginWithGUID";

    /// <summary>The device's guest id; "" when it has none. Never logged or shown.</summary>
    public string GUIDAccountID { get; set; } = string.Empty;

    /// <summary>A logged-in guest is registering and the new account should get the guest's data.</summary>
    public bool IsRegisterAfterGUID { get; set; }

    public bool IsGuestLogin { get; private set; }

    /// <summary>The server's id of the player logged in, or null before a log-in.</summary>
    public string? PlayerId { get; private set; }

    public BackendCalls? Backend { get; set; }

    /// <summary>
    /// A fresh random guest id in the 36-character form. It is the guest's only credential, so it
    /// comes from the system's cryptographic generator, not the scene's replayable one.
    /// </summary>
    public static string NewGuestId() => Guid.NewGuid().ToString("D");

    public void LoginWithGUID(float delay)
    {
        StopSequence(LoginWithGUIDSequence);
        StartSequence(LoginWithGUIDSequence, IE_LoginWithGUID(delay));
    }

    public IEnumerator<Wait> IE_LoginWithGUID(float delay)
    {
        yield return Wait.Seconds(delay);
        GameDebugLogger.Log_Focus("IE_LoginWithGUID");
        if (this.Require(Backend) is not { } backend)
        {
            yield break;
        }

        var guestId = GUIDAccountID;
        backend.Send(c => c.LoginWithCustomIdAsync(guestId, createAccount: true), result =>
        {
            if (result.IsSuccess)
            {
                OnGuestLoginSuccess(result.Value);
            }
            else
            {
                OnGuestLoginFailure(result.Error!);
            }
        });
    }

    public void OnGuestLoginSuccess(LoginResult result)
    {
        GameDebugLogger.Log_Focus("Guest Login Success!");
        IsGuestLogin = true;
        PlayerId = result.PlayerId;
        if (result.NewlyCreated)
        {
            DataManager.Instance?.SaveAccountGUID(GUIDAccountID);
            GameDebugLogger.Log_Focus("Created new random account!");
            Scene.Messages.SendMessage(this, EventList.GuestRegistrationSuccess, result.PlayerId);
        }
        else
        {
            Scene.Messages.SendMessage(this, EventList.GuestLoginSuccess, result.PlayerId);
        }
    }

    public void OnGuestLoginFailure(BackendError error)
    {
        Log.Error(error.Report);
        Scene.Messages.SendMessage(this, EventList.GuestLoginFailure, error.Report);
    }

    public void RegisterAccount(string username, string password, string email)
    {
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        backend.Send(c => c.RegisterUserAsync(username, email, password), result =>
        {
            if (result.IsSuccess)
            {
                OnRegistrationSuccess(result.Value);
            }
            else
            {
                OnRegistrationFailure(result.Error!);
            }
        });
    }

    public void OnRegistrationSuccess(RegistrationResult result)
    {
        GameDebugLogger.Log_Focus("Account Registration Success!");
        Scene.Messages.SendMessage(this, EventList.AccountRegistrationSuccess, result.PlayerId);
    }

    public void OnRegistrationFailure(BackendError error)
    {
        Log.Error(error.Report);
        Scene.Messages.SendMessage(this, EventList.AccountRegistrationFailure, error.Report);
    }

    /// <summary>Ends the current session, remembers this login, and logs in with it.</summary>
    public void LoginAccount(string username, string password)
    {
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        // The account being left must not stay usable with the old token; the client forgets it at once.
        if (backend.Client.IsLoggedIn)
        {
            backend.Send(c => c.LogoutAsync(), result =>
            {
                if (!result.IsSuccess)
                {
                    Log.Warning("Logging the previous session out failed: " + result.Error!.Report);
                }
            });
        }

        backend.Client.ForgetAllCredentials();
        DataManager.Instance?.SaveLoginData(username, password);
        backend.Send(c => c.LoginWithUsernameAsync(username, password), result =>
        {
            if (result.IsSuccess)
            {
                OnAccountLoginSuccess(result.Value);
            }
            else
            {
                OnAccountLoginFailure(result.Error!);
            }
        });
    }

    public void OnAccountLoginSuccess(LoginResult result)
    {
        GameDebugLogger.Log_Focus("Account Login Success!");
        IsGuestLogin = false;
        PlayerId = result.PlayerId;
        if (result.NewlyCreated)
        {
            GameDebugLogger.Log_Focus("Login NewlyCreated");
            return;
        }

        Scene.Messages.SendMessage(this, EventList.AccountLoginSuccess);
    }

    public void OnAccountLoginFailure(BackendError error)
    {
        Log.Error(error.Report);
        Scene.Messages.SendMessage(this, EventList.AccountLoginFailure, error.Report);
    }

    protected override void OnCreate()
    {
        if (Backend is { Client: var client } && string.IsNullOrEmpty(client.TitleId))
        {
            client.TitleId = DefaultTitleId;
        }

        GUIDAccountID = DataManager.Instance?.LoadAccountGUID() ?? string.Empty;
    }
}
