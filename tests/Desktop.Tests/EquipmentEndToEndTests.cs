/*
 * Drives the real app through a virtual display, from the unlock of a colour to a run played in
 * it, and judges the result by counting pixels. A guest with a best score is first created on a
 * loopback server and its id saved in the data folder the app is then started with. Click
 * positions come from a headless build of the same scene. Every click is followed by a wait for
 * the menu or text it should bring, so the steps cannot overtake the app.
 */
using System.Numerics;
using FlumboozleBirds.App;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.TestSupport;
using Xunit.Abstractions;

namespace FlumboozleBirds.Desktop.Tests;

/// <summary>
/// A returning player with a best of 30 dresses the bird in the real window, by X input only:
/// unlocks blue, wears it and plays; the run's bird is blue. Pictures in artifacts/e2e/equipment-run-*.png.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class EquipmentEndToEndTests(ITestOutputHelper output) : IDisposable
{
    // The blue and the red the bird's body wears, as the palette has them.
    private static readonly (byte R, byte G, byte B) BirdBlue = (0x2F, 0x63, 0xD8);
    private static readonly (byte R, byte G, byte B) BirdRed = (0xE8, 0x41, 0x2F);

    private readonly string _data = Directory.CreateTempSubdirectory("flumboozle-equip-").FullName;
    /// <summary>
    /// Numbers the pictures in the order taken, so the first is equipment-run-01-promotion.png.
    /// </summary>
    private int _step;

    /// <summary>
    /// Runs after the test's using variables are disposed, so the window player is gone before its
    /// data folder is deleted.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void A_player_unlocks_a_reached_colour_wears_it_and_plays_the_next_run_in_it()
    {
        Skip.IfNot(VirtualDisplay.IsInstalled, VirtualDisplay.NotInstalledReason);
        Skip.IfNot(XdoTool.IsInstalled, XdoTool.NotInstalledReason);
        Skip.IfNot(WindowShot.IsInstalled, WindowShot.NotInstalledReason);
        using var server = new LoopbackServer();
        // Must come before the window opens, since the app finds its guest id in the data folder
        // when it starts.
        RememberGuestWithBest(server, best: 30);

        var points = new CanvasPoints();
        using var display = new VirtualDisplay(1280, 1024);
        using var player = new WindowPlayer(display, step => Screens.ArtifactPath($"equipment-run-{++_step:00}-{step}.png"),
            "--test-mode", "--seed", "3", "--data-dir", _data, "--server", server.BaseAddress.ToString());

        player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
        // The promotion opens over the pre-game menu and has to be closed before that menu's
        // buttons can be clicked.
        player.AwaitMenu(nameof(MenuTypes.Menu_PromotionEvent));
        Shot(player, "promotion");
        player.Click(points.Of<PromotionMenu>(MenuTypes.Menu_PromotionEvent, m => m.CloseButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));

        player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.BirdEquipmentButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_BirdEquipment));
        Shot(player, "equipment");
        // Item 1 is blue, the same index that the wait for the preview bird names further down.
        var blueCell = points.Of<BirdEquipmentMenu>(MenuTypes.Menu_BirdEquipment, m => m.SelectionPanel!.PanelItems[1].BackgroundButton);
        player.Click(blueCell);
        player.AwaitText("Successfully updated bird color data");
        player.AwaitMenu(nameof(MenuTypes.Menu_ItemUnlock));
        Shot(player, "blue-unlocked");
        player.Click(points.Of<ItemUnlockMenu>(MenuTypes.Menu_ItemUnlock, m => m.OkButton));

        // The same cell is clicked twice: the first click unlocks the colour, and only this one
        // puts it on.
        player.Click(blueCell);
        player.AwaitText("SetPreviewBird, itemIndex 1");
        Shot(player, "blue-worn");
        player.Click(points.Of<BirdEquipmentMenu>(MenuTypes.Menu_BirdEquipment, m => m.CloseButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_PreGame));
        player.Click(points.Of<PreGameMenu>(MenuTypes.Menu_PreGame, m => m.PlayButton));
        player.AwaitMenu(nameof(MenuTypes.Menu_Tutorial));
        var run = PngImage.Load(Shot(player, "run-in-blue"));

        // The two limits leave room for blended edges and for small areas of similar colour
        // elsewhere in the picture.
        Assert.True(Count(run, BirdBlue) > 500, "the bird in play is blue");
        Assert.True(Count(run, BirdRed) < 50, "and no longer red");
        Assert.Equal(0, player.Quit());
        Assert.Empty(player.App.Errors);
    }

    /// <summary>A guest the server knows with a best score and a few games, whose id this device keeps, as after earlier sessions.</summary>
    private void RememberGuestWithBest(LoopbackServer server, int best)
    {
        var guestId = Guid.NewGuid().ToString();
        using (var client = new ApiClient(server.BaseAddress, LoopbackServer.TitleId))
        {
            Assert.True(client.LoginWithCustomIdAsync(guestId, createAccount: true).GetAwaiter().GetResult().IsSuccess);
            Assert.True(client.UpdateDisplayNameAsync("Dresser").GetAwaiter().GetResult().IsSuccess);
            // A best of 30 gives "30:0:5:", with the best score as the first field.
            var profile = new Dictionary<string, string> { ["PlayerProfileData"] = $"{best}:0:5:" };
            Assert.True(client.UpdateUserDataAsync(profile).GetAwaiter().GetResult().IsSuccess);
        }

        // Builds the game's scene headless on the app's data folder just to save the id, so it is
        // stored in the form the app itself reads.
        var device = GameSceneBuilder.Build(new HeadlessHost(), new GameSceneOptions { ContentDirectory = GameStartup.ContentDirectory, DataDirectory = _data });
        device.Progression.Local!.SaveAccountGUID(guestId);
    }

    /// <summary>
    /// Counts pixels whose channel differences add up to less than 40: 10 off in each channel gives
    /// 30 and counts, 14 off gives 42 and does not. The bird's blue and red are 388 apart by this
    /// measure, so no pixel can count as both.
    /// </summary>
    private static int Count(PngImage shot, (byte R, byte G, byte B) color)
    {
        var count = 0;
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - color.R) + Math.Abs(g - color.G) + Math.Abs(b - color.B) < 40)
                {
                    count++;
                }
            }
        }

        return count;
    }

    private string Shot(WindowPlayer player, string step)
    {
        var path = player.Shot(step);
        output.WriteLine($"{step}: {path}");
        return path;
    }
}
