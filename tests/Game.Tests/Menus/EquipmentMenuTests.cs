/*
 * Clicks through the bird-equipment menu against a loopback server and checks cells, badges, birds
 * and stored data together, then covers the promotion menu and the drawing order of the preview
 * bird with a plain GameFixture. In the equipment tests Start creates a guest with a chosen high
 * score and opens the menu; ClickCell then taps a cell of the open tab and waits for the write to
 * be answered. A first tap unlocks an item within reach and a later tap wears it. Stored strings
 * read name, unlocked, worn, so Blue:1:0 is unlocked but not worn.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.Tests.Data;

namespace FlumboozleBirds.Game.Tests.Menus;

/// <summary>
/// The bird-equipment menu of the real scene, clicked through as a player would, against a real
/// server on loopback: unlocks, putting on and taking off, the writes the server refuses, the badges
/// and the blank cells.
/// </summary>
public sealed class EquipmentMenuTests : IDisposable
{
    /// <summary>
    /// Blue and Green are positions in both the colour cells and the manager's BirdColors, so one
    /// number serves for either list.
    /// </summary>
    private const int Blue = 1;
    private const int Green = 2;
    /// <summary>
    /// A position in the equipment list. It equals the position of the red colour cell, so the open
    /// tab decides which of the two a click means.
    /// </summary>
    private const int Mask = 0;

    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void The_pre_game_equipment_button_opens_the_menu_on_the_colours_and_its_close_button_leads_back()
    {
        var game = Start(highScore: 0);
        game.Menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        game.Run();

        game.Click(game.Menu<PreGameMenu>().BirdEquipmentButton!);
        Assert.Equal(MenuTypes.Menu_BirdEquipment, game.Menus.CurrentMenu!.MenuType);
        Assert.Equal(BirdEquipmentSelectionTypes.Color, Panel(game).CurrentSelectionType);
        // With a score of 0 just the starting colour is unlocked, and no other is within reach to
        // offer an unlock.
        Assert.Equal(["Red", "Locked", "Locked", "Locked", "Locked", "Locked"], Panel(game).PanelItems.Select(c => c.ItemLabel!.Text));

        var tabPanel = Menu(game).SelectionTabPanel!;
        var tabs = tabPanel.SelectionTabs;
        var (highlight, plain) = (tabPanel.TabButton_HiglightColor, tabPanel.TabButton_DefaultColor);
        // If the two colours were the same, the checks of the highlighted tab would pass whichever
        // tab was open.
        Assert.NotEqual(highlight, plain);
        Assert.Equal((highlight, plain), (tabs[0].TabButtonBackground!.Color, tabs[1].TabButtonBackground!.Color));
        ClickTab(game, 1);
        Assert.Equal(BirdEquipmentSelectionTypes.PartItem, Panel(game).CurrentSelectionType);
        Assert.Equal((plain, highlight), (tabs[0].TabButtonBackground!.Color, tabs[1].TabButtonBackground!.Color));

        game.Click(Menu(game).CloseButton!);
        Assert.Equal(MenuTypes.Menu_PreGame, game.Menus.CurrentMenu!.MenuType);

        // Every opening starts on the colours again.
        game.Click(game.Menu<PreGameMenu>().BirdEquipmentButton!);
        Assert.Equal(BirdEquipmentSelectionTypes.Color, Panel(game).CurrentSelectionType);
        Assert.Equal((highlight, plain), (tabs[0].TabButtonBackground!.Color, tabs[1].TabButtonBackground!.Color));
    }

    [Fact]
    public void A_reached_colour_is_unlocked_in_the_cloud_then_worn_and_the_preview_and_the_player_bird_wear_it()
    {
        // A score of 30 reaches blue but not green, whose threshold is 50.
        var game = Start(highScore: 30);
        // Both messages go into one list, which shows their order as well as that the first tap
        // unlocks without also wearing.
        var unlocked = game.Data.Record(EventList.BirdColorUnlocked, EventList.BirdColorSet);
        var cell = Panel(game).PanelItems[Blue];
        Assert.Equal(BirdEquipmentSelectionPanel.UnlockLabel, cell.ItemLabel!.Text);

        ClickCell(game, Blue);
        Assert.Equal("Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", game.Data.ServerData()["AllBirdColorsData"]);
        Assert.True(game.Menus.Menus[(int)MenuTypes.Menu_ItemUnlock].ActiveSelf, "the unlock is announced");
        Assert.True(game.Menus.Menus[(int)MenuTypes.Menu_BirdEquipment].ActiveSelf, "over the equipment menu");
        Assert.Equal("You unlocked Blue Bird Color!", Dialog(game).UnlockDescription!.Text);
        Assert.Equal("Blue", cell.ItemLabel.Text);
        Assert.False(cell.NotificationText!.SceneObject.ActiveInHierarchy);
        Assert.Equal([EventList.BirdColorUnlocked], unlocked.Select(m => m.Name));
        // Unlocking alone changes no look: the preview is still red, and Red is still the worn one
        // in the stored string.
        Assert.Equal(Body(Preview(game)), game.Data.Find<ColorManager>().Bird_Red);

        // The dialog lies over the cells and has to go before the next tap.
        game.Click(Dialog(game).OkButton!);
        Assert.False(game.Menus.Menus[(int)MenuTypes.Menu_ItemUnlock].ActiveSelf);
        ClickCell(game, Blue);

        // The 1 in the last place has moved from Red to Blue, so exactly one colour is worn in the
        // cloud too.
        Assert.Equal("Red:1:0;Blue:1:1;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", game.Data.ServerData()["AllBirdColorsData"]);
        Assert.Equal([EventList.BirdColorUnlocked, EventList.BirdColorSet], unlocked.Select(m => m.Name));
        var palette = game.Data.Find<ColorManager>();
        Assert.Equal(palette.Bird_Blue, Body(Preview(game)));
        // The bird of the game itself changes along with the preview, not just the picture in the
        // menu.
        Assert.Equal(palette.Bird_Blue, Body(game.Data.Game.Play.Player));
        Assert.True(cell.ActiveIcon!.ActiveSelf, "the worn mark moved to blue");
        Assert.False(Panel(game).PanelItems[0].ActiveIcon!.ActiveSelf);
        Assert.Empty(game.Data.Errors);
    }

    [Fact]
    public void The_worn_colour_clicked_again_stays_the_only_worn_one_and_is_written_again()
    {
        var game = Start(highScore: 0);
        // Creating the guest may have written the colours already, so the test compares counts
        // before and after the tap.
        var writes = game.Client.Named("UpdateUserData AllBirdColorsData").Count();

        ClickCell(game, 0);

        Assert.Equal(writes + 1, game.Client.Named("UpdateUserData AllBirdColorsData").Count());
        Assert.Equal([true, false, false, false, false, false], game.Data.Find<BirdColorManager>().BirdColors.Select(c => c.IsEquipped));
    }

    [Fact]
    public void A_second_tap_while_the_first_change_is_saved_waits_for_it_instead_of_racing_it()
    {
        var game = Start(highScore: 30);
        var writes = game.Client.Named("UpdateUserData AllBirdColorsData").Count();

        // The second click is handled in the frame before the first write's answer.
        game.Click(Panel(game).PanelItems[Blue].BackgroundButton!.TargetGraphic!);
        game.Click(Panel(game).PanelItems[Blue].BackgroundButton!.TargetGraphic!);
        game.Data.Settle();

        Assert.Equal(writes + 1, game.Client.Named("UpdateUserData AllBirdColorsData").Count());
        // Blue ends unlocked but not worn. Had the second tap been carried out after the first, it
        // would read Blue:1:1.
        Assert.Equal("Red:1:1;Blue:1:0;Green:0:0;Orange:0:0;Purple:0:0;Platinum:0:0;", game.Data.ServerData()["AllBirdColorsData"]);
        var blue = game.Data.Find<BirdColorManager>().BirdColors[Blue];
        // The menu's item and the record behind it are separate objects and must agree after the
        // overlapping taps.
        var record = game.Data.Records.AllBirdColors!.BirdColors[Blue];
        Assert.Equal((true, false), (blue.IsUnlocked, blue.IsEquipped));
        Assert.Equal((true, false), (record.IsUnlocked, record.IsEquipped));
    }

    [Fact]
    public void The_face_mask_is_unlocked_worn_and_taken_off_each_in_the_cloud_and_on_both_birds()
    {
        var game = Start(highScore: 0);
        ClickTab(game, 1);
        var cell = Panel(game).PanelItems[Mask];
        var previewMask = Preview(game).BirdPartItems[Mask];
        var playerMask = game.Data.Game.Play.Player.BirdPartItems[Mask];

        ClickCell(game, Mask);
        Assert.Equal("FaceMask:1:0;", game.Data.ServerData()["AllBirdEquipmentsData"]);
        Assert.Equal("You unlocked Face Mask!", Dialog(game).UnlockDescription!.Text);
        Assert.Equal("Face Mask", cell.ItemLabel!.Text);
        game.Click(Dialog(game).OkButton!);

        ClickCell(game, Mask);
        Assert.Equal("FaceMask:1:1;", game.Data.ServerData()["AllBirdEquipmentsData"]);
        // ActiveSelf of the mask's own object on each bird tells whether that bird has it on.
        Assert.True(previewMask.ActiveSelf && playerMask.ActiveSelf, "both birds wear the mask");
        Assert.True(cell.ActiveIcon!.ActiveSelf);

        // A worn part comes off when tapped again, so the string goes back to 1:0; a worn colour
        // tapped again stays on.
        ClickCell(game, Mask);
        Assert.Equal("FaceMask:1:0;", game.Data.ServerData()["AllBirdEquipmentsData"]);
        Assert.False(previewMask.ActiveSelf || playerMask.ActiveSelf, "both birds took the mask off");
        Assert.False(cell.ActiveIcon.ActiveSelf);
        Assert.Empty(game.Data.Errors);
    }

    /// <summary>
    /// Names the one tap whose write is to fail. The taps that lead up to it must succeed.
    /// </summary>
    public enum Change
    {
        UnlockColor,
        WearColor,
        UnlockMask,
        WearMask,
        TakeOffMask,
    }

    [Theory]
    [InlineData(Change.UnlockColor, "Failed to unlock bird color, try again!")]
    [InlineData(Change.WearColor, "Failed to update bird color, try again!")]
    [InlineData(Change.UnlockMask, "Failed to unlock equipment, try again!")]
    [InlineData(Change.WearMask, "Failed to update equipment, try again!")]
    [InlineData(Change.TakeOffMask, "Failed to update equipment, try again!")]
    public void A_write_the_server_does_not_take_leaves_the_look_and_the_items_as_they_were_and_says_so(Change change, string failure)
    {
        var game = Start(highScore: 30);
        var isMask = change is Change.UnlockMask or Change.WearMask or Change.TakeOffMask;
        var index = isMask ? Mask : Blue;
        if (isMask)
        {
            ClickTab(game, 1);
        }

        // The steps before the one that fails go through.
        var before = change switch
        {
            Change.WearColor or Change.WearMask => 1,
            Change.TakeOffMask => 2,
            _ => 0,
        };
        // Brings the item to the state the failing tap starts from. For TakeOffMask that is two
        // taps, unlock and wear, and the third one fails; for the unlocks it is none.
        for (var i = 0; i < before; i++)
        {
            ClickCell(game, index);
            // An unlock opens its dialog over the cells, where it would be in the way of the next
            // tap.
            game.Menus.CloseMenu(MenuTypes.Menu_ItemUnlock);
        }

        IUnlockableItem item = isMask ? game.Data.Find<BirdEquipmentManager>().BirdEquipments[Mask] : game.Data.Find<BirdColorManager>().BirdColors[Blue];
        // The state, the worn mark and the look are noted while the server still runs, to be
        // compared after the failure.
        var look = (item.IsUnlocked, item.IsEquipped);
        var worn = Panel(game).PanelItems[index].ActiveIcon!.ActiveSelf;
        var preview = (Body(Preview(game)), Preview(game).BirdPartItems[Mask].ActiveSelf);
        // Recording starts after the preparing taps, so the list must stay empty: a refused change
        // announces nothing.
        var sent = game.Data.Record(EventList.BirdColorUnlocked, EventList.BirdColorSet, EventList.BirdEquipmentUnlocked, EventList.BirdEquipmentSet);
        _server.Stop();

        ClickCell(game, index);

        Assert.Equal(failure, Menu(game).StatusText!.Text);
        Assert.Equal(look, (item.IsUnlocked, item.IsEquipped));
        Assert.Equal(worn, Panel(game).PanelItems[index].ActiveIcon!.ActiveSelf);
        Assert.Equal(preview, (Body(Preview(game)), Preview(game).BirdPartItems[Mask].ActiveSelf));
        Assert.Empty(sent);
        Assert.False(game.Menus.Menus[(int)MenuTypes.Menu_ItemUnlock].ActiveSelf, "nothing is announced");
        if (change is Change.UnlockColor)
        {
            Assert.Equal(BirdEquipmentSelectionPanel.UnlockLabel, Panel(game).PanelItems[Blue].ItemLabel!.Text);
        }

        // The failure belongs to that visit of the menu.
        game.Click(Menu(game).CloseButton!);
        game.Click(game.Menu<PreGameMenu>().BirdEquipmentButton!);
        // The failure text was shown by the last visit, and opening the menu again must have
        // cleared it.
        Assert.Equal(string.Empty, Menu(game).StatusText!.Text);
    }

    /// <summary>
    /// At a high score of 30, green needs 50 and platinum 400, so neither tap may unlock anything.
    /// </summary>
    [Theory]
    [InlineData(Green, "You need to get 50 high score to unlock Green Bird Color!")]
    [InlineData(5, "You need to get 400 high score to unlock Platinum Bird Color!")]
    public void A_colour_out_of_reach_tells_its_threshold_and_writes_nothing(int colour, string text)
    {
        var game = Start(highScore: 30);
        var writes = game.Client.Named("UpdateUserData").Count();

        ClickCell(game, colour);

        Assert.Equal(text, Dialog(game).UnlockDescription!.Text);
        Assert.True(game.Menus.Menus[(int)MenuTypes.Menu_BirdEquipment].ActiveSelf);
        Assert.True(Dialog(game).PreviewItemImage!.SceneObject.ActiveSelf, "the dialog shows the colour's picture");
        // An active picture without shapes would show nothing, so the shapes are counted as well.
        Assert.True(Dialog(game).PreviewItemImage!.ShapeCount > 0);
        Assert.Equal(writes, game.Client.Named("UpdateUserData").Count());
        Assert.False(game.Data.Find<BirdColorManager>().BirdColors[colour].IsUnlocked);
    }

    /// <summary>
    /// Newly reachable colours leave out red, which a guest has from the start: 30 gives blue, 60
    /// adds green, and 400 gives all five others. The mask is new at each of these scores.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(30, 1, true)]
    [InlineData(60, 2, true)]
    [InlineData(400, 5, true)]
    public void The_badges_count_what_is_newly_reachable_and_go_once_it_is_unlocked(int highScore, int newColours, bool maskIsNew)
    {
        var game = Start(highScore);
        var tabs = Menu(game).SelectionTabPanel!.SelectionTabs;
        var cells = Panel(game).PanelItems;

        Assert.Equal(newColours, cells.Count(c => c.NotificationText!.SceneObject.ActiveSelf));
        Assert.Equal(newColours, cells.Count(c => c.ItemLabel!.Text == BirdEquipmentSelectionPanel.UnlockLabel));
        // The tab's badge sums up its cells: it shows as soon as one of them has something new.
        Assert.Equal(newColours > 0, tabs[0].NotificationText!.SceneObject.ActiveSelf);
        Assert.Equal(maskIsNew, tabs[1].NotificationText!.SceneObject.ActiveSelf);

        ClickTab(game, 1);
        ClickCell(game, Mask);
        game.Data.Settle();

        Assert.False(tabs[1].NotificationText!.SceneObject.ActiveSelf, "the mask is no longer new");
        Assert.Equal(newColours > 0, tabs[0].NotificationText!.SceneObject.ActiveSelf);
        // With the mask unlocked, the badge on the pre-game button hangs on the colours alone. In
        // the row with a score of 0 it must therefore be gone.
        Assert.Equal(newColours > 0, game.Menu<PreGameMenu>().BirdEquipmentNotificationText!.SceneObject.ActiveSelf);

        // A hidden badge leaves nothing of itself on the pre-game menu's equipment button.
        var button = game.Menu<PreGameMenu>().BirdEquipmentButton!.SceneObject;
        var images = new List<UiImage>();
        // Hidden images are collected too, because the pre-game menu is closed at this moment; the
        // filter below then sorts out which would show.
        button.GetComponentsInChildren(images, includeInactive: true);
        // The button's own image counts as one and a visible badge adds a second.
        Assert.Equal(newColours > 0 ? 2 : 1, images.Count(i => ShownWithin(i.SceneObject, button)));
    }

    /// <summary>
    /// Walks up from an object and stops at root, so whether root or the menu above it is hidden
    /// plays no part. ActiveInHierarchy would be false throughout while the pre-game menu is
    /// closed. The object must be root itself or lie beneath it, since otherwise the walk runs out
    /// of parents.
    /// </summary>
    private static bool ShownWithin(Engine.Scenes.SceneObject obj, Engine.Scenes.SceneObject root)
    {
        for (var at = obj; at != root; at = at.Parent!)
        {
            if (!at.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }

    [Fact]
    public void The_cells_past_the_equipment_are_blank_and_a_click_on_one_does_nothing()
    {
        var game = Start(highScore: 30);
        ClickTab(game, 1);
        var writes = game.Client.Named("UpdateUserData").Count();

        // The face mask fills the first cell, and the rest have no equipment to show.
        foreach (var cell in Panel(game).PanelItems.Skip(1))
        {
            Assert.False(cell.ColorItems_Parent!.ActiveSelf || cell.PartItems_Parent!.ActiveSelf, "no picture");
            Assert.Equal(string.Empty, cell.ItemLabel!.Text);
            Assert.False(cell.NotificationText!.SceneObject.ActiveSelf, "no badge");
            Assert.False(cell.ActiveIcon!.ActiveSelf, "no worn mark");
        }

        ClickCell(game, 3);
        Assert.Equal(writes, game.Client.Named("UpdateUserData").Count());
        Assert.False(game.Menus.Menus[(int)MenuTypes.Menu_ItemUnlock].ActiveSelf);

        // Back on the colours every cell has its colour again.
        ClickTab(game, 0);
        Assert.All(Panel(game).PanelItems, c => Assert.True(c.ColorItems_Parent!.ActiveSelf));
        // Each cell holds a picture for every colour. FindIndex gives the first active one, so
        // cell 3 must yield 3, and a cell with no active picture would yield -1.
        Assert.Equal(Enumerable.Range(0, 6), Panel(game).PanelItems.Select(c => c.ColorItems.FindIndex(p => p.ActiveSelf)));
    }

    /// <summary>A new guest with this best score, past the promotion, in the equipment menu.</summary>
    private AccountMenuGame Start(int highScore)
    {
        var client = new Backend.RecordingBackendClient(_server.NewClient());
        var game = new AccountMenuGame(new PlayerDataFixture(_device.Path, client, realScore: true), client);
        game.Data.NewGuest();
        // The score is set before the menus open, so they are filled with what it puts within
        // reach.
        game.Data.Game.Play.Score.HighScore = highScore;
        game.Menus.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        game.Data.Settle();
        game.Click(game.Menu<PreGameMenu>().BirdEquipmentButton!);
        // Waits for outstanding work, so that the write counts taken by the tests start from a
        // quiet state.
        game.Data.Settle();
        return game;
    }

    private static BirdEquipmentMenu Menu(AccountMenuGame game) => game.Menu<BirdEquipmentMenu>();

    private static BirdEquipmentSelectionPanel Panel(AccountMenuGame game) => Menu(game).SelectionPanel!;

    private static ItemUnlockMenu Dialog(AccountMenuGame game) => game.Menu<ItemUnlockMenu>();

    private static GameUnitAI Preview(AccountMenuGame game) => Menu(game).PreviewBird!.GetComponent<GameUnitAI>()!;

    /// <summary>
    /// The tint of the body's shape carries the bird's colour, so the tests compare this value with
    /// the palette.
    /// </summary>
    private static Color Body(GameUnitAI unit) => unit.body_parts[(int)GameUnitAI.body_parts_name.body].GetComponent<ShapeDrawing>()!.Tint;

    /// <summary>
    /// The index counts within the open tab. The wait after the click lets the write be answered,
    /// so a caller can read the stored data at once.
    /// </summary>
    private static void ClickCell(AccountMenuGame game, int index)
    {
        game.Click(Panel(game).PanelItems[index].BackgroundButton!.TargetGraphic!);
        game.Data.Settle();
    }

    private static void ClickTab(AccountMenuGame game, int index)
    {
        // One frame is enough here: the panel has switched by the time the click returns.
        game.Click(Menu(game).SelectionTabPanel!.SelectionTabs[index].TabButton!.TargetGraphic!);
    }
}

/// <summary>The face-mask promotion: its share text through the platform's seam, and where closing it leads.</summary>
public sealed class PromotionMenuTests
{
    [Fact]
    public void Sharing_hands_the_freebies_text_with_the_store_page_to_the_platform_and_without_one_only_logs()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        manager.SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
        fixture.Host.RunFrame();
        var menu = Assert.IsType<PromotionMenu>(manager.GetMenu(MenuTypes.Menu_PromotionEvent));

        // Without the platform's seam (the composition connects it).
        menu.ShareText = null;
        fixture.Host.Click(menu.ShareButton!.TargetGraphic!);
        Assert.Contains(fixture.Log.Entries, e => e.Message == "Sharing is not there yet: nothing was shared.");

        var shared = new List<(string Title, string Text)>();
        menu.ShareText = (title, text) => shared.Add((title, text));
        fixture.Host.Click(menu.ShareButton!.TargetGraphic!);
        // Exactly one pair is expected, so the earlier click without a handler must not have been
        // kept and shared later.
        Assert.Equal(
            [("Freebies!", "I got a free mask for my bird! You can get one too before end of June! Download game at https://flumboozle.example/get/android")],
            shared);
    }

    [Theory]
    [InlineData(0, MenuTypes.Menu_Tutorial)]
    [InlineData(2, MenuTypes.Menu_PreGame)]
    public void Closing_the_promotion_decides_again_between_a_first_game_and_the_pre_game_menu(int playCount, MenuTypes expected)
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        // The play count decides where the close leads: 0 opens the tutorial as a first game, 2
        // goes to the pre-game menu. It has to be set before the click.
        fixture.Game.Progression.Records.PlayerProfile!.PlayCount = playCount;
        manager.SetActiveMenu(MenuTypes.Menu_PromotionEvent, true);
        fixture.Host.RunFrame();

        fixture.Host.Click(manager.GetMenu(MenuTypes.Menu_PromotionEvent)!.CloseButton!.TargetGraphic!);

        Assert.Equal(expected, manager.CurrentMenu!.MenuType);
        Assert.False(manager.Menus[(int)MenuTypes.Menu_PromotionEvent].ActiveSelf);
    }
}

/// <summary>The preview bird is drawn as part of its menu: a dialog laid over the menu covers it.</summary>
public sealed class PreviewBirdDrawingTests
{
    [Fact]
    public void The_item_unlock_dialog_over_the_equipment_menu_is_drawn_after_its_preview_bird()
    {
        var fixture = new GameFixture();
        var manager = fixture.Game.Menus.Manager;
        manager.SetActiveMenu(MenuTypes.Menu_BirdEquipment, true);
        // The false leaves the equipment menu active, so both are drawn in the same pass.
        manager.SetActiveMenu(MenuTypes.Menu_ItemUnlock, false);
        fixture.Host.RunFrame();
        var preview = Assert.IsType<BirdEquipmentMenu>(manager.GetMenu(MenuTypes.Menu_BirdEquipment)).PreviewBird!;
        var body = preview.GetComponent<GameUnitAI>()!.body_parts[(int)GameUnitAI.body_parts_name.body].GetComponent<ShapeDrawing>()!;
        var dialogCard = manager.Menus[(int)MenuTypes.Menu_ItemUnlock].FindChild("Card")!.GetComponent<UiImage>()!;

        var drawn = new ColorRecorder();
        fixture.Host.Scene.Draw(drawn);

        // The recorder sees final colours, so the test builds the same product of shape colour and
        // tint to find the polygon. The last match counts: even the latest piece of the body must
        // come before the card.
        var lastBody = drawn.Colors.FindLastIndex(c => c == body.GetShapeColor(1) * body.Tint);
        var card = drawn.Colors.FindLastIndex(c => c == dialogCard.Color * dialogCard.Tint);
        // FindLastIndex gives -1 for a colour that was not drawn. Without this check, a missing
        // body would pass the next one, as -1 is less than any card position.
        Assert.True(lastBody >= 0 && card >= 0, "both were drawn");
        Assert.True(lastBody < card, $"the preview's body (polygon {lastBody}) is drawn before the dialog's card (polygon {card})");
    }

    /// <summary>
    /// Keeps the colours of filled polygons in the order they are drawn, so a higher index lies on
    /// top. Texts are left out and do not shift the numbers.
    /// </summary>
    private sealed class ColorRecorder : IRenderer
    {
        public List<Color> Colors { get; } = [];

        public void Clear(Color color)
        {
        }

        public void FillConvexPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) => Colors.Add(color);

        public void DrawText(string text, System.Numerics.Vector2 topLeft, float fontSize, Color color)
        {
        }

        public System.Numerics.Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    }
}
