using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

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
        if (this.Require(Backend_AuthenticationManager.Instance) is not { } authentication
            || this.Require(DataManager.Instance) is not { } data
            || this.Require(PlayerDataManager.Instance?.PlayerProfile) is not { } profile)
        {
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
        }

        // A new device's guest, whose id the authentication menu may have made first: named as the menu proposes.
        if (data.LoadAccountGUID().Length == 0 && profile.Nickname.Length == 0)
        {
            profile.Nickname = NicknamePrefix + authentication.GUIDAccountID[..8];
        }

        authentication.LoginWithGUID(0f);
    }
}
