using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Backend;

/// <summary>
/// Logs the player in on the first frame, the way in while the game has no account menus: the
/// device's guest, else the remembered account, else a new guest named as the authentication
/// menu would propose.
/// </summary>
public sealed class DirectLogin : Singleton<DirectLogin>
{
    public const string NicknamePrefix = "Player ";

    protected override void OnStart()
    {
        if (Backend_AuthenticationManager.Instance is not { } authentication || DataManager.Instance is not { } data
            || PlayerDataManager.Instance?.PlayerProfile is not { } profile)
        {
            Log.Error($"{nameof(DirectLogin)}: the account managers are not in the scene.");
            return;
        }

        if (authentication.GUIDAccountID.Length == 0 && data.AccountUsername.Length > 0)
        {
            authentication.LoginAccount(data.AccountUsername, data.AccountPassword);
            return;
        }

        if (authentication.GUIDAccountID.Length == 0)
        {
            authentication.GUIDAccountID = Backend_AuthenticationManager.NewGuestId();
            profile.Nickname = NicknamePrefix + authentication.GUIDAccountID[..8];
        }

        authentication.LoginWithGUID(0f);
    }
}
