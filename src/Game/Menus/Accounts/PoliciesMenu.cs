using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>A page of policy text; it has no menu slot and no behaviour of its own.</summary>
public sealed class PoliciesMenu : UIMenu
{
    public const string PrivacyPolicyText = "";

    public UiText? ScrollViewText { get; set; }
}
