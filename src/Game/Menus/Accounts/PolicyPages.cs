using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Accounts;

/// <summary>The three policy pages the account menus link to, and how an address is opened outside the game.</summary>
public sealed record PolicyPages(string TermsAddress, string PrivacyPolicyAddress, string UgcPolicyAddress, Func<string, bool> OpenAddress)
{
    /// <summary>Each button opens its page; an address that cannot be opened is logged and nothing else happens.</summary>
    public void Wire(UIMenu menu, UiButton? terms, UiButton? privacyPolicy, UiButton? ugcPolicy)
    {
        Link(menu, terms, TermsAddress);
        Link(menu, privacyPolicy, PrivacyPolicyAddress);
        Link(menu, ugcPolicy, UgcPolicyAddress);
    }

    private void Link(UIMenu menu, UiButton? button, string address)
    {
        if (button is null)
        {
            return;
        }

        button.Clicked += () =>
        {
            GameDebugLogger.Log_Focus("Open " + address);
            if (!OpenAddress(address))
            {
                menu.Log.Warning($"{menu.GetType().Name}: could not open the page '{address}'.");
            }
        };
    }
}
