/*
 * Builds the screen objects in which ads appear and connects them to the ad manager. Build makes a
 * separate canvas, then a HouseAdsClient whose initializer creates the banner strip and both
 * overlays, and finally places a manager that holds this client and the ad settings. The two
 * overlays share FullScreen, which fills in an overlay object passed to it and attaches it to a
 * new root. All three ad surfaces start inactive.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Services;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the ads: the banner strip and the two full-screen overlays on a canvas of their own above the menus, the
/// ads client that draws in them, and the ad manager with the settings' units.
/// </summary>
public static class AdsBuilder
{
    public const float BannerHeight = 150f;

    private static readonly Vector2 ScreenSize = new(ScreenSpace.Width, ScreenSpace.Height);

    public static GoogleAdMobManager Build(Scene scene, ManagerPlacement placement, SceneObject managers, GameSettings settings, IAdsClient? service, Func<string, bool> openAddress)
    {
        // Created after the menus' canvas, so the ads draw over every menu and take the pointer first.
        var canvas = scene.CreateObject("Canvas_Ads");
        // The initializer runs from top to bottom, so the banner is created first and both
        // full-screen overlays come after it in drawing order and cover it. The optional service
        // is passed on as it is, null included.
        var client = new HouseAdsClient(service, scene.MainThread, scene.Log, openAddress)
        {
            BannerStrip = Banner(scene, canvas),
            InterstitialOverlay = Interstitial(scene, canvas),
            RewardedOverlay = Rewarded(scene, canvas),
        };

        return placement.Place(managers, new GoogleAdMobManager
        {
            ShowTestAds = settings.ShowTestAds,
            BannerAdsID = settings.BannerAdsID,
            InterstitialAdsID = settings.InterstitialAdsID,
            RewardedAdsID = settings.RewardedAdsID,
            AdsClient = client,
        });
    }

    private static BannerStrip Banner(Scene scene, SceneObject canvas)
    {
        // Panels are placed by their centre, so half the height is taken off: the centre lies 75
        // below the screen's top and the strip's upper edge meets it exactly.
        var strip = UiFactory.Panel(scene, "Ad_Banner", canvas, new Vector2(0f, ScreenSpace.Top - BannerHeight / 2f), new Vector2(ScreenSpace.Width, BannerHeight), Palette.Ink);
        var background = strip.GetComponent<UiImage>()!;
        // The button below sits on this same object, so the whole strip has to receive the pointer
        // for a tap anywhere on it to count.
        background.RaycastTarget = true;
        var button = strip.AddComponent(new UiButton());
        // A stripe 20 wide whose centre is 10 in from the left, so it lies flush with the screen's
        // edge.
        var accent = UiFactory.Panel(scene, "Accent", strip, new Vector2(-ScreenSpace.Right + 10f, 0f), new Vector2(20f, BannerHeight), Palette.Accent).GetComponent<UiImage>();
        // 820 wide around x -60, so it spans -470 to 350. The badge starts at 370, which leaves 20
        // between them; widening either one uses that up.
        var title = Left(UiFactory.Text(scene, "Title", strip, new Vector2(-60f, 28f), new Vector2(820f, 60f), string.Empty, 48f, Palette.Paper));
        var text = Left(UiFactory.Text(scene, "Text", strip, new Vector2(-60f, -34f), new Vector2(820f, 52f), string.Empty, 48f, Palette.Paper));
        var badge = UiFactory.Text(scene, "Badge", strip, new Vector2(450f, 0f), new Vector2(160f, 60f), string.Empty, 48f, Palette.Accent);
        strip.SetActive(false);
        // The component goes on the canvas and not on the strip, so it does not sit on the object
        // that was just deactivated.
        return canvas.AddComponent(new BannerStrip { Strip = strip, Background = background, Accent = accent, Title = title, Text = text, Badge = badge, Button = button });
    }

    private static InterstitialOverlay Interstitial(Scene scene, SceneObject canvas)
    {
        // Created before its object, because FullScreen writes the widgets into it and then
        // attaches it.
        var overlay = new InterstitialOverlay();
        FullScreen(scene, canvas, "Ad_Interstitial", overlay);
        return overlay;
    }

    private static RewardedOverlay Rewarded(Scene scene, SceneObject canvas)
    {
        const float barWidth = 900f;
        // Tells the overlay how wide a full bar is. The track uses the same constant, so a full
        // bar fills it exactly.
        var overlay = new RewardedOverlay { ProgressWidth = barWidth };
        var root = FullScreen(scene, canvas, "Ad_Rewarded", overlay);
        overlay.Status = UiFactory.Text(scene, "Status", root, new Vector2(0f, -720f), new Vector2(barWidth, 60f), string.Empty, 48f, Palette.Paper);
        var track = UiFactory.Panel(scene, "Progress_Track", root, new Vector2(0f, -800f), new Vector2(barWidth, 36f), Palette.Paper.WithAlpha(0.3f), 18f);
        // Starts with a width of 0 at the track's centre; only the height, 36, already matches the
        // track.
        overlay.Progress = UiFactory.Panel(scene, "Progress", track, Vector2.Zero, new Vector2(0f, 36f), Palette.Accent, 18f).GetComponent<UiImage>();
        return overlay;
    }

    /// <summary>The parts both full-screen ads share, on a root that catches every tap; the overlay component goes on the root.</summary>
    private static SceneObject FullScreen(Scene scene, SceneObject canvas, string name, FullScreenAdOverlay overlay)
    {
        var root = UiFactory.Panel(scene, name, canvas, Vector2.Zero, ScreenSize, Palette.Ink);
        overlay.Background = root.GetComponent<UiImage>()!;
        overlay.Background.RaycastTarget = true;
        overlay.Badge = UiFactory.Text(scene, "Badge", root, new Vector2(-400f, 870f), new Vector2(240f, 70f), string.Empty, 48f, Palette.Accent);
        var tile = UiFactory.Panel(scene, "Accent", root, new Vector2(0f, 430f), new Vector2(400f, 400f), Palette.Accent, 90f);
        overlay.Accent = tile.GetComponent<UiImage>();
        overlay.Initial = UiFactory.Text(scene, "Initial", tile, Vector2.Zero, new Vector2(400f, 400f), string.Empty, 280f, Palette.Ink);
        overlay.Title = UiFactory.Text(scene, "Title", root, new Vector2(0f, 60f), new Vector2(940f, 240f), string.Empty, 92f, Palette.Paper);
        overlay.Text = UiFactory.Text(scene, "Text", root, new Vector2(0f, -230f), new Vector2(900f, 300f), string.Empty, 54f, Palette.Paper);
        overlay.OpenButton = MenuLayout.Button(scene, "OpenButton", root, new Vector2(0f, -540f), "OPEN");
        overlay.CloseButton = UiFactory.Button(scene, "CloseButton", root, new Vector2(430f, 850f), new Vector2(130f, 130f), string.Empty, 64f, Palette.Paper.WithAlpha(0.9f), Palette.Ink);
        // A text of its own on top of the button, kept in the overlay so that the label can be
        // changed later. Both kinds of ad begin with the interstitial's close text.
        overlay.CloseLabel = UiFactory.Text(scene, "CloseButton_Label", overlay.CloseButton.SceneObject, Vector2.Zero, new Vector2(130f, 130f), InterstitialOverlay.CloseText, 64f, Palette.Ink);

        // Escape presses the close button once it can be pressed.
        root.AddComponent(new UiForm { CancelButton = overlay.CloseButton });
        // Attached after the shared widgets are set, so the overlay already holds them when it
        // joins the root. Rewarded adds its status and progress bar afterwards, while the root is
        // inactive.
        root.AddComponent(overlay);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Changes the given text and returns the same object, so the call can wrap the creation.
    /// </summary>
    private static UiText Left(UiText text)
    {
        text.HorizontalAlignment = HorizontalAlignment.Left;
        return text;
    }
}
