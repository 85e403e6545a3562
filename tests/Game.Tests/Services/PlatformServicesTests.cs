/*
 * Drives the reminders, sharing, rating and sign-in of a fully built scene and checks what reached
 * the headless platform: pending reminders, opened addresses, the clipboard and screenshot paths.
 * Most tests build a GameFixture and call a service directly or click a menu's button, then read
 * the platform, the toast or the log. The rating test goes through StartWithDevice instead,
 * because its two starts must share one data folder. Expected texts and delays come from Shipped,
 * which reads the settings in the default content directory, so they follow that content.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.Game.Services;

namespace FlumboozleBirds.Game.Tests.Services;

/// <summary>The reminders, the share, the rating and the sign-in of the real scene on the headless host.</summary>
public sealed class PlatformServicesTests : IDisposable
{
    /// <summary>
    /// Serves as the data folder in one test and as the pictures folder in others. xUnit creates a
    /// new instance of the class for each test case, so picture numbers and stored settings start
    /// afresh.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_start_schedules_every_reminder_of_the_settings_with_its_id_title_and_delay()
    {
        // Building the fixture is the whole action here: the scene's own start must do the
        // scheduling, without a further call.
        var fixture = new GameFixture();
        var settings = Shipped();

        var pending = fixture.Host.Platform.Reminders.Pending;

        // Ids are positions in the settings' lists, so this also pins the number of reminders at
        // three and their order.
        Assert.Equal([0, 1, 2], pending.Select(r => r.Id));
        Assert.All(pending, r => Assert.Equal("Flumboozle Birds", r.Title));
        Assert.Equal(settings.ReminderMessages, pending.Select(r => r.Text));
        Assert.Equal(settings.ReminderDelaySeconds.Select(s => TimeSpan.FromSeconds(s)), pending.Select(r => r.Delay));
    }

    [Fact]
    public void Scheduling_again_leaves_only_the_new_set()
    {
        var fixture = new GameFixture();
        var services = fixture.Game.Services.Services;

        // The start has already scheduled the settings' reminders, so both this call and the next
        // one have an earlier set to replace.
        services.ScheduleLocalNotifications(["one", "two"], [10, 20]);
        services.ScheduleLocalNotifications(["again"], [30]);

        var only = Assert.Single(fixture.Host.Platform.Reminders.Pending);
        // Numbering restarts at 0 for each set. A leftover from the two-text set, such as id 1,
        // would make Single fail.
        Assert.Equal(new Reminder(0, "Flumboozle Birds", "again", TimeSpan.FromSeconds(30)), only);
    }

    [Fact]
    public void Texts_without_a_delay_are_left_out_and_said_so()
    {
        var fixture = new GameFixture();

        // Texts and delays are paired by position: "one" gets 10 seconds, and the other 3 - 1 = 2
        // texts have no partner, which is the count in the warning.
        fixture.Game.Services.Services.ScheduleLocalNotifications(["one", "two", "three"], [10]);

        Assert.Equal(["one"], fixture.Host.Platform.Reminders.Pending.Select(r => r.Text));
        Assert.Contains(fixture.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("2 reminder text(s) have no delay", StringComparison.Ordinal));
    }

    [Fact]
    public void Rating_opens_the_store_page_sets_rated_saves_it_and_the_next_start_remembers()
    {
        var (host, game) = StartWithDevice();
        var dialog = game.Menus.CallToAction;
        game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_CallToAction, false);
        // The same dialog serves several actions, so the action has to be set before the yes
        // button is run.
        dialog.SetMenu((int)MenuActions.Rate);

        dialog.YesButton_DoAction();

        Assert.Equal([new Uri(Shipped().StorePageAddressAndroid)], host.Platform.OpenedAddresses);
        Assert.Equal(1, game.Services.Social.Rated);
        Assert.Equal("THANKS FOR YOUR RATE, \n FLUMBOOZLE BIRDS <3 U!", dialog.Title!.Text);
        // A separate store reads the file back from disk, which proves the value was written and
        // not just held in the running game's memory.
        var stored = new SettingsStore(Path.Combine(_folder.Path, PlayerDataBuilder.LocalStoreFileName), new Log());
        Assert.Equal(1, stored.GetInt(StoredSettingsKeys.Rated));

        var (_, restarted) = StartWithDevice();
        // One long frame carries the scene 0.05 seconds past the data manager's start delay, so
        // the stored value is loaded before Rated is read.
        restarted.Scene.Frame(DataManager.StartLoadDelay + 0.05f);
        Assert.Equal(1, restarted.Services.Social.Rated);
        // With Rated already at 1, setting the same action gives the text for a game that is
        // already rated instead of a fresh request.
        restarted.Menus.CallToAction.SetMenu((int)MenuActions.Rate);
        Assert.Equal("YOU RATED THIS GAME, \n FLUMBOOZLE BIRDS <3 U!", restarted.Menus.CallToAction.Title!.Text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("market://details?id=flumboozle")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("https://")]
    [InlineData("store page; rm -rf ~")]
    public void A_store_page_that_is_not_http_or_https_is_refused_and_the_game_stays_unrated(string address)
    {
        var fixture = new GameFixture();
        var social = fixture.Game.Services.Social;
        // The address is replaced after the scene is built, so RateGame has to judge the value it
        // finds at the call.
        social.GameURL_Android = address;

        social.RateGame();

        Assert.Empty(fixture.Host.Platform.OpenedAddresses);
        // Rated may change only when the page was really opened; otherwise a refused address would
        // count as a rating.
        Assert.Equal(0, social.Rated);
        Assert.Contains(fixture.Log.AtLeast(LogLevel.Warning), e => e.Message.Contains("store page address", StringComparison.Ordinal));
    }

    [Fact]
    public void The_social_page_opens_the_web_address_and_never_the_app_link()
    {
        var fixture = new GameFixture();
        var settings = Shipped();

        fixture.Game.Services.Social.OpenFacebookPage();

        // Comparing the whole list rules out a second address, so an attempt at the app link
        // before or after the web page would fail here.
        Assert.Equal([new Uri(settings.SocialPageWebAddress)], fixture.Host.Platform.OpenedAddresses);
        Assert.Contains(fixture.Log.Entries, e => e.Message == SocialMediaManager.OpeningSocialPageLog);
    }

    [Fact]
    public void Sharing_saves_a_picture_puts_the_high_score_text_on_the_clipboard_and_says_where_the_picture_went()
    {
        var fixture = new GameFixture();
        var platform = fixture.Host.Platform;
        platform.PicturesFolder = _folder.Path;
        // Set before the click, so the shared text can hold 31 only if the score is read when
        // sharing.
        fixture.Game.Play.Score.HighScore = 31;
        fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        fixture.Host.RunFrames(2);

        fixture.Host.Click(fixture.Game.Menus.PreGame.ShareButton!);

        // The name carries the caption in lower case with dashes, and the number is 1 because the
        // folder holds no earlier picture.
        var picture = Path.Combine(_folder.Path, "flumboozle-birds-share-score-1.png");
        Assert.Equal([picture], platform.ScreenshotPaths);
        Assert.Equal(PreGameMenu.ShareMessage(31, Shipped().StorePageAddressAndroid), platform.Clipboard);
        var toast = fixture.Game.Services.Toast;
        Assert.True(toast.IsShowing, "the toast did not show");
        Assert.Contains(picture, toast.Toast_Text!.Text, StringComparison.Ordinal);
        Assert.Contains(fixture.Log.Entries, e => e.Message == CustomPlayServiceManager.SharingFinishedLog);

        // Advances a tenth of a second beyond the toast's full time, so rounding in the frame
        // steps cannot leave it showing.
        fixture.Host.AdvanceSeconds(toast.ShowSeconds + 0.1f);
        Assert.False(toast.IsShowing, "the toast stayed");
    }

    [Fact]
    public void The_promotions_share_button_shares_its_own_text_with_the_store_page()
    {
        var fixture = new GameFixture();
        var platform = fixture.Host.Platform;
        platform.PicturesFolder = _folder.Path;
        fixture.Game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
        fixture.Host.RunFrames(2);
        var promotion = Assert.IsType<PromotionMenu>(fixture.Game.Menus.Manager.GetMenu(MenuTypes.Menu_PromotionEvent));

        fixture.Host.Click(promotion.ShareButton!);

        // The caption decides the file name, so this picture has its own series of numbers, apart
        // from the score pictures.
        Assert.Equal([_folder.File("flumboozle-birds-freebies-1.png")], platform.ScreenshotPaths);
        Assert.Equal(PromotionMenu.ShareMessage(Shipped().StorePageAddressAndroid), platform.Clipboard);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_shares_nothing_and_the_toast_says_so()
    {
        var fixture = new GameFixture();
        var platform = fixture.Host.Platform;
        platform.PicturesFolder = _folder.Path;
        // Makes the picture fail to save, the step that the clipboard text and the finished log
        // line both depend on.
        platform.FailScreenshots = true;

        fixture.Game.Services.Native.ShareText("Share Score", "a text");

        Assert.Equal(string.Empty, platform.Clipboard);
        Assert.Contains("could not be saved", fixture.Game.Services.Toast.Toast_Text!.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(fixture.Log.Entries, e => e.Message == CustomPlayServiceManager.SharingFinishedLog);
        // A picture that cannot be saved is an expected outcome: the player is told by the toast,
        // and nothing is logged as an error.
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_and_stays_its_own_full_time()
    {
        var fixture = new GameFixture();
        var toast = fixture.Game.Services.Toast;

        toast.ShowToast("first");
        // With a show time of S, the second toast starts at S - 1 and is 1.5 seconds old at the
        // first check. That is S + 0.5 on the first toast's clock, so a timer left over from it
        // would already have hidden the second. The last step brings the second toast's age to 1.5
        // + S - 1.4 = S + 0.1, just past its end.
        fixture.Host.AdvanceSeconds(toast.ShowSeconds - 1f);
        toast.ShowToast("second");
        fixture.Host.AdvanceSeconds(1.5f);

        Assert.True(toast.IsShowing, "the first toast's time hid the second");
        Assert.Equal("second", toast.Toast_Text!.Text);
        fixture.Host.AdvanceSeconds(toast.ShowSeconds - 1.4f);
        Assert.False(toast.IsShowing, "the second toast stayed past its time");
    }

    [Fact]
    public void A_picture_name_is_the_first_free_one_and_a_caption_cannot_leave_the_folder()
    {
        // The file's existence alone takes the number 1; its single byte is no valid picture.
        File.WriteAllBytes(_folder.File("flumboozle-birds-share-score-1.png"), [1]);

        Assert.Equal(_folder.File("flumboozle-birds-share-score-2.png"), CustomPlayServiceManager.NextPicturePath(_folder.Path, "Share Score"));
        // Dots and slashes do not survive into the name, so "../etc/passwd" becomes "etc-passwd"
        // inside the folder. A caption with nothing usable, like "?!" below, falls back to
        // "picture".
        Assert.Equal(_folder.File("flumboozle-birds-etc-passwd-1.png"), CustomPlayServiceManager.NextPicturePath(_folder.Path, "../etc/passwd"));
        Assert.Equal(_folder.File("flumboozle-birds-freebies-1.png"), CustomPlayServiceManager.NextPicturePath(_folder.Path, "Freebies!"));
        Assert.Equal(_folder.File("flumboozle-birds-picture-1.png"), CustomPlayServiceManager.NextPicturePath(_folder.Path, "?!"));
    }

    /// <summary>
    /// A message that already contains the address stays as it is, one without it gets the address
    /// on a new line, and an empty address adds nothing, not even the line break.
    /// </summary>
    [Theory]
    [InlineData("I scored 3 … https://store.example/x", "https://store.example/x", "I scored 3 … https://store.example/x")]
    [InlineData("Freebies!", "https://store.example/x", "Freebies!\nhttps://store.example/x")]
    [InlineData("Freebies!", "", "Freebies!")]
    public void The_clipboard_gets_the_store_page_once(string message, string store, string expected)
    {
        Assert.Equal(expected, CustomPlayServiceManager.ClipboardText(message, store));
    }

    /// <summary>
    /// Prefixes are compared letter by letter with the log. Connect and SignInFlow share one, while
    /// SignInNoSilent has its own, which tells the paths apart.
    /// </summary>
    [Theory]
    [InlineData(nameof(CustomPlayServiceManager.Connect), "SignIn filed: ")]
    [InlineData(nameof(CustomPlayServiceManager.SignInFlow), "SignIn filed: ")]
    [InlineData(nameof(CustomPlayServiceManager.SignInNoSilent), "SignIn failed: ")]
    public void Platform_sign_in_reports_that_the_desktop_has_no_such_service(string call, string failureLog)
    {
        var fixture = new GameFixture();
        var services = fixture.Game.Services.Services;
        // Attribute arguments must be constants, so the method comes in as a name and is turned
        // into a delegate here.
        Action run = call switch
        {
            nameof(CustomPlayServiceManager.Connect) => services.Connect,
            nameof(CustomPlayServiceManager.SignInFlow) => services.SignInFlow,
            _ => services.SignInNoSilent,
        };

        run();

        Assert.Contains(fixture.Errors, e => e == failureLog + CustomPlayServiceManager.NotAvailableMessage);
    }

    [Fact]
    public void A_settings_file_with_a_delay_that_is_not_positive_is_refused_naming_the_field()
    {
        // Entries are counted from 0: 60 is entry 0 and valid, the 0 after it is entry 1. It also
        // shows that zero is refused, not just negative delays.
        var refused = Assert.Throws<ContentException>(() => GameSettings.Parse("""{ "reminderDelaySeconds": [60, 0] }""", "game-settings.json"));

        Assert.Contains("'reminderDelaySeconds' entry 1", refused.Message, StringComparison.Ordinal);
    }

    private static GameSettings Shipped() => GameSettings.Load(Path.Combine(GameFixture.DefaultContentDirectory, GameSettings.FileName));

    /// <summary>
    /// Calling this twice in one test acts as a restart on the same device: a new host and scene,
    /// but the same data folder.
    /// </summary>
    private (HeadlessHost Host, GameScene Game) StartWithDevice()
    {
        var host = new HeadlessHost();
        var game = GameSceneBuilder.Build(host, new GameSceneOptions
        {
            ContentDirectory = GameFixture.DefaultContentDirectory,
            DataDirectory = _folder.Path,
        });
        host.RunFrame();
        return (host, game);
    }
}
