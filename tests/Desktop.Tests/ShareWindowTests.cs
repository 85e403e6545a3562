/*
 * Clicks the share button twice in one running host and judges the results after the host is
 * disposed. The first share writes under a temporary home; the second goes through
 * PicturesElsewhere, which forwards to the host's platform but names a folder that cannot exist.
 * Clipboard and toast texts are copied into locals while the host is open, and the pictures are
 * read back from disk afterwards.
 */
using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>The pre-game share in the real window: a PNG of the canvas in the pictures folder, the text on the X clipboard, a toast.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class ShareWindowTests : IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableFact]
    public void Share_writes_the_canvas_as_a_png_puts_the_text_on_the_clipboard_and_a_folder_that_cannot_be_made_gets_a_toast()
    {
        Skip.IfNot(Screens.HaveDisplay, Screens.NoDisplayReason);
        var pictures = Path.Combine(_home.Path, "Pictures");
        // A regular file holds this path, so no directory can be made beneath it. That makes the
        // second share fail whatever the user's permissions are.
        var blocked = _home.File("not-a-folder");
        File.WriteAllText(blocked, "a file where the pictures folder would go");
        var log = new Log();
        var options = new DesktopHostOptions { FixedStep = 1f / 60f, Seed = 3, PicturesFolder = pictures };

        string clipboard;
        string toastText;
        string failedToast;
        string shot;
        using (var host = new DesktopHost(options, log))
        {
            var game = GameStartup.Build(host, new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory });
            host.RunFrame();
            // The score the share message must carry; the clipboard is compared with
            // ShareMessage(42, ...) below.
            game.Play.Score.HighScore = 42;
            game.Menus.Manager.SetActiveMenu(MenuTypes.Menu_PreGame, true);
            host.RunFrames(30);

            Assert.True(game.Menus.PreGame.ShareButton!.Click(), "the share button did not take the click");
            // Read before the second share, so the value checked belongs to the first one.
            clipboard = host.Platform.GetClipboard();
            toastText = game.Services.Toast.Toast_Text!.Text;
            // The toast's text can be read straight after the click, but it must go through some
            // frames before a screenshot can show it.
            host.RunFrames(3);
            shot = Screens.ArtifactPath("share-toast.png");
            Assert.True(host.TakeScreenshot(shot), "the toast was not pictured");

            // The same share where the pictures folder cannot be made: a file stands in its way.
            game.Services.Services.Platform = new PicturesElsewhere(host.Platform, Path.Combine(blocked, "Pictures"));
            game.Menus.PreGame.ShareButton.Click();
            failedToast = game.Services.Toast.Toast_Text.Text;
        }

        var picture = Path.Combine(pictures, "flumboozle-birds-share-score-1.png");
        var saved = PngImage.Load(picture);
        Assert.Equal((Letterbox.CanvasWidth, Letterbox.CanvasHeight), (saved.Width, saved.Height));
        // Compares with the top-left pixel: a canvas of one flat colour gives 0, and a drawn one
        // must differ in over a tenth of the sampled pixels.
        Assert.True(ShareOfPixelsUnlike(saved, saved[0, 0]) > 0.1, "the picture is a blank canvas");
        var settings = GameSettings.Load(Path.Combine(GameStartup.ContentDirectory, GameSettings.FileName));
        Assert.Equal(PreGameMenu.ShareMessage(42, settings.StorePageAddressAndroid), clipboard);
        Assert.Contains(picture, toastText, StringComparison.Ordinal);
        Assert.Contains("could not be saved", failedToast, StringComparison.Ordinal);
        // The text property read earlier does not prove that anything was drawn, so the toast's
        // area in the screenshot is checked as well.
        Assert.True(Screens.CountLitPixels(PngImage.Load(shot), new Vector2(0f, 770f), new Vector2(900f, 200f), Color.FromHex("#1E2A3A")) > 0.02, "the toast's text is not drawn");
    }

    /// <summary>
    /// Looks at every fourth pixel of every fourth row and returns the fraction that differs from
    /// the colour. In an 8 by 8 image it samples 4 pixels and divides by 2.0 * 2.0, so one unlike
    /// pixel gives 0.25. When a side is not a multiple of four, the divisor is a little below the
    /// number sampled.
    /// </summary>
    private static double ShareOfPixelsUnlike(PngImage image, (byte R, byte G, byte B, byte A) colour)
    {
        var unlike = 0;
        for (var y = 0; y < image.Height; y += 4)
        {
            for (var x = 0; x < image.Width; x += 4)
            {
                unlike += image[x, y] == colour ? 0 : 1;
            }
        }

        // Dividing by 4.0 keeps the arithmetic in floating point; whole-number division would cut
        // nearly every share down to 0.
        return unlike / ((image.Height / 4.0) * (image.Width / 4.0));
    }

    /// <summary>The window's services with the pictures folder somewhere else.</summary>
    private sealed class PicturesElsewhere(IPlatformServices inner, string picturesFolder) : IPlatformServices
    {
        /// <summary>
        /// Handlers are attached to the inner services themselves, so a pause raised there reaches
        /// them without this class raising anything.
        /// </summary>
        public event Action<bool>? PauseChanged
        {
            add => inner.PauseChanged += value;
            remove => inner.PauseChanged -= value;
        }

        public IReminderScheduler Reminders => inner.Reminders;

        /// <summary>
        /// The one member answered here instead of by the inner services.
        /// </summary>
        public string PicturesFolder => picturesFolder;

        public void SetClipboard(string text) => inner.SetClipboard(text);

        public string GetClipboard() => inner.GetClipboard();

        public bool OpenAddress(string address) => inner.OpenAddress(address);

        public bool TakeScreenshot(string path) => inner.TakeScreenshot(path);

        public bool IsFullscreen
        {
            get => inner.IsFullscreen;
            set => inner.IsFullscreen = value;
        }

        public bool IsPointerHidden
        {
            get => inner.IsPointerHidden;
            set => inner.IsPointerHidden = value;
        }
    }
}
