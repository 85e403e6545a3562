using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>Announces the free face mask and lets the player share it; closing decides again where the player goes.</summary>
public sealed class PromotionMenu : UIMenu
{
    public const string ShareTitle = "Freebies!";

    public SceneObject? PreviewBird { get; set; }

    public UiText? TitleText { get; set; }

    public UiText? PromotionText { get; set; }

    public UiButton? ShareButton { get; set; }

    public PromotionTypes CurrentPromotionType { get; set; }

    /// <summary>The store page the share text points to.</summary>
    public string StoreAddress { get; set; } = string.Empty;

    /// <summary>The platform's share sheet (title, text); the services connect it.</summary>
    public Action<string, string>? ShareText { get; set; }

    public static string ShareMessage(string storeAddress) =>
        "I got a free mask for my bird! You can get one too before end of June! Download game at " + storeAddress;

    protected override void OnCreate()
    {
        if (ShareButton is { } share)
        {
            share.Clicked += Share;
        }

        if (CloseButton is { } close)
        {
            close.Clicked += () => MenuManager.Instance?.CheckSetPreGameAction();
        }
    }

    private void Share()
    {
        if (ShareText is null)
        {
            Log.Warning("Sharing is not there yet: nothing was shared.");
            return;
        }

        ShareText(ShareTitle, ShareMessage(StoreAddress));
    }
}
