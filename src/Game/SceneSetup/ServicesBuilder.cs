/*
 * Creates the notification, social, native, play-service and toast managers from the game settings
 * and returns them together in one set. Each is placed under the managers object through the given
 * placement. Only the toast also has something visible, a panel on the canvas that starts hidden
 * and is handed to its manager.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>Places the platform services with their settings, and the toast they tell the player through.</summary>
public static class ServicesBuilder
{
    public static PlatformServiceSet Build(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas, GameSettings settings)
    {
        // Placed first and filled afterwards. The messages and the delays go into two separate
        // lists, each in the order of the settings.
        var contents = placement.Place(managers, new NotificationContents());
        contents.Messages.AddRange(settings.ReminderMessages);
        contents.DelaySeconds.AddRange(settings.ReminderDelaySeconds);

        var social = placement.Place(managers, new SocialMediaManager
        {
            GameURL_iOS = settings.StorePageAddressIos,
            GameURL_Android = settings.StorePageAddressAndroid,
            FacebookPage_FBApp = settings.SocialPageAppAddress,
            FacebookPage_Safari = settings.SocialPageWebAddress,
        });
        // The store addresses are the same two settings the social manager gets, so both managers
        // follow one change there.
        var native = placement.Place(managers, new NativeServiceManager
        {
            StoreURL_IOS = settings.StorePageAddressIos,
            StoreURL_Android = settings.StorePageAddressAndroid,
            Leaderboards = new LeaderboardNames { ANDROID_LEADERBOARD_HIGHSCORE_ID = settings.PlatformLeaderboardId },
        });
        var services = placement.Place(managers, new CustomPlayServiceManager());
        var toast = BuildToast(scene, placement, managers, canvas);
        return new PlatformServiceSet(contents, social, native, services, toast);
    }

    /// <summary>Drawn over every menu, the one opened last too.</summary>
    public const int ToastSortingOrder = 1000;

    // At the top, over the title, where no button is; it takes no clicks.
    private static ToastManager BuildToast(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas)
    {
        var toast = UiFactory.Panel(scene, "Toast", canvas, new Vector2(0f, 770f), new Vector2(1000f, 260f), Palette.Ink.WithAlpha(0.92f), 60f);
        // Image and text are separate components, each with its own sorting order, so both are
        // raised; with only the image raised, it could cover its own text.
        toast.GetComponent<UiImage>()!.SortingOrder = ToastSortingOrder;
        var text = UiFactory.Text(scene, "Toast_Text", toast, Vector2.Zero, new Vector2(940f, 230f), string.Empty, 48f, Palette.Paper);
        text.SortingOrder = ToastSortingOrder;
        text.WordWrap = true;
        // Hidden until its manager shows it; the manager holds direct references, so it need not
        // search for an inactive object.
        toast.SetActive(false);
        return placement.Place(managers, new ToastManager { Toast = toast, Toast_Text = text });
    }
}

/// <summary>The platform services of a built scene.</summary>
public sealed record PlatformServiceSet(
    NotificationContents Contents,
    SocialMediaManager Social,
    NativeServiceManager Native,
    CustomPlayServiceManager Services,
    ToastManager Toast);
