using System.Text;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// The game's side of the platform's services: the reminders scheduled at every start, sharing a
/// text with a picture of the canvas, and the platform sign-in and boards, which a desktop does not offer.
/// </summary>
public sealed class CustomPlayServiceManager : Singleton<CustomPlayServiceManager>
{
    public const string NotificationTitle = "Flumboozle Birds";
    public const string SharingFinishedLog = "Sharing flow is finished, User has retured to the app";
    public const string NotAvailableMessage = "the platform's sign-in and games service is not available on this desktop";
    public const string PlatformApiUnavailableLog = "Google Api not avaliable on current device, trying to resolve";
    public const string PictureFilePrefix = "flumboozle-birds-";

    // More pictures of one kind than anyone keeps; past it the last name is written over.
    private const int MaxPictureNumber = 9999;

    public EventStateManager? eventStateManager { get; private set; }

    /// <summary>The platform's reminders, screenshot, clipboard and pictures folder; the composition connects it.</summary>
    public IPlatformServices? Platform { get; set; }

    /// <summary>Shows the player a short message over the menus; the composition connects it.</summary>
    public Action<string>? ShowToast { get; set; }

    /// <summary>Cancels the game's reminders, then schedules one per message, ids 0, 1, 2… in order.</summary>
    public void ScheduleLocalNotifications(IReadOnlyList<string> notificationMessages, IReadOnlyList<int> delaySeconds)
    {
        if (this.Require(Platform, "platform services") is not { } platform)
        {
            return;
        }

        platform.Reminders.CancelAll();
        for (var i = 0; i < notificationMessages.Count; i++)
        {
            if (i >= delaySeconds.Count)
            {
                Log.Warning($"{nameof(CustomPlayServiceManager)}: {notificationMessages.Count - i} reminder text(s) have no delay and are not scheduled.");
                break;
            }

            ScheduleLocalNotification(NotificationTitle, notificationMessages[i], delaySeconds[i], i);
        }
    }

    public void ScheduleLocalNotification(string title, string message, int seconds, int id)
    {
        if (this.Require(Platform, "platform services") is { } platform)
        {
            platform.Reminders.Schedule(new Reminder(id, title, message, TimeSpan.FromSeconds(seconds)));
        }
    }

    /// <summary>
    /// A desktop has no share sheet: the canvas goes to a PNG in the pictures folder, the text and the
    /// store page to the clipboard, and a toast says where the picture went. A picture that cannot be
    /// written shares nothing and says so.
    /// </summary>
    public void ShareText(string caption, string message)
    {
        if (this.Require(Platform, "platform services") is not { } platform)
        {
            return;
        }

        var folder = platform.PicturesFolder;
        var picture = NextPicturePath(folder, caption);
        if (!platform.TakeScreenshot(picture))
        {
            Log.Warning($"{nameof(CustomPlayServiceManager)}: the picture to share could not be written to {picture}.");
            Toast($"The picture could not be saved in {folder}. Nothing was shared.");
            return;
        }

        platform.SetClipboard(ClipboardText(message, NativeServiceManager.Instance?.StoreURL() ?? string.Empty));
        Toast($"Picture saved to {picture}. The text to share is on the clipboard.");
        Log.Info(SharingFinishedLog);
    }

    /// <summary>The share text, followed by the store page unless the text has it already.</summary>
    public static string ClipboardText(string message, string storeAddress) =>
        storeAddress.Length == 0 || message.Contains(storeAddress, StringComparison.Ordinal)
            ? message
            : message + "\n" + storeAddress;

    /// <summary>The first free "flumboozle-birds-CAPTION-N.png" in the folder, the caption cut to words of letters and digits joined by dashes.</summary>
    public static string NextPicturePath(string folder, string caption)
    {
        var name = new StringBuilder(PictureFilePrefix);
        var inWord = false;
        var letters = 0;
        foreach (var c in caption.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c))
            {
                name.Append(c);
                inWord = true;
                letters++;
            }
            else if (inWord)
            {
                name.Append('-');
                inWord = false;
            }
        }

        if (letters == 0)
        {
            name.Append("picture");
        }

        // Each word ends in a dash, or the last one gets it here, before the number.
        if (inWord || letters == 0)
        {
            name.Append('-');
        }

        var stem = Path.Combine(folder, name.ToString());
        var number = 1;
        while (number < MaxPictureNumber && File.Exists($"{stem}{number}.png"))
        {
            number++;
        }

        return $"{stem}{number}.png";
    }

    public void Connect()
    {
        // The platform's services are never there on a desktop, and nothing can bring them.
        Log.Warning(PlatformApiUnavailableLog);
        SignInFlow();
    }

    public void SignInNoSilent()
    {
        Log.Error("SignInNoSilent");
        Log.Error("SignIn failed: " + NotAvailableMessage);
    }

    public void SignInFlow()
    {
        Log.Error("SignInFlow");
        Log.Error("SignIn filed: " + NotAvailableMessage);
    }

    public void SignOutFlow() => Log.Warning("SignOutFlow: " + NotAvailableMessage);

    public void ShowLeaderboard(string id) => Log.Warning($"ShowLeaderboard '{id}': {NotAvailableMessage}");

    public void SubmitScore(string leaderboardName, long score) => Log.Warning($"SubmitScore {score} to '{leaderboardName}': {NotAvailableMessage}");

    protected override void OnStart()
    {
        eventStateManager = EventStateManager.Instance;
        if (this.Require(NotificationContents.Instance) is { } contents)
        {
            ScheduleLocalNotifications(contents.Messages, contents.DelaySeconds);
        }
    }

    private void Toast(string text)
    {
        if (this.Require(ShowToast, "toast") is { } show)
        {
            show(text);
        }
    }
}
