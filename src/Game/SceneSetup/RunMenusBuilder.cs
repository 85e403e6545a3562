/*
 * Builds the scene objects of the five menus and panels around a run and wires their parts into
 * menu components. Each public method makes a root under the canvas, fills it through UiFactory
 * and MenuLayout, and returns that root with a component holding references to the controls. The
 * menu component is only constructed here, not added to the root, so the caller has to join the
 * two. PreGame also reaches outside its own menu: it hands two texts to the score manager and puts
 * the run result panel on the canvas. Positions are relative to the parent's center, with y
 * pointing up.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>The layouts of the menus around a run: pre-game, call to action, game modes, stages, and the result of the last run.</summary>
internal static class RunMenusBuilder
{
    /// <summary>
    /// The width is tied to the row of four at the bottom of the pre-game menu: their centers are
    /// 250 apart, so 230 leaves a gap of 20. A width above 250 would make neighbors overlap.
    /// </summary>
    private const float SmallButtonWidth = 230f;
    private const float SmallButtonHeight = 130f;
    private const float SmallTextSize = 48f;

    /// <summary>
    /// Besides building the menu, this assigns the score manager's two text properties and adds a
    /// component to the canvas. Calling it a second time would point the score manager at the new
    /// texts and add another result panel.
    /// </summary>
    public static (SceneObject Menu, PreGameMenu Component) PreGame(Scene scene, SceneObject canvas, ScoreManager score, GameSettings settings)
    {
        // The root takes its name from the MenuTypes member, so renaming that member renames the
        // object as well.
        var menu = scene.CreateObject(nameof(MenuTypes.Menu_PreGame), canvas);

        // A tap anywhere the other controls are not plays, as a tap does in the game.
        var background = UiFactory.Button(scene, "BackgroundButton", menu, Vector2.Zero, new Vector2(ScreenSpace.Width, ScreenSpace.Height), string.Empty, 0f, Palette.Paper.WithAlpha(0f), Palette.Ink, hoverMotion: false);
        background.SceneObject.AddComponent(new IgnoreUiRaycastWhenInactive());

        var title = UiFactory.Text(scene, "Title", menu, new Vector2(0f, 880f), new Vector2(1000f, 120f), "FLUMBOOZLE BIRDS", 84f, Palette.Paper, onSky: true);
        MotionBuilder.TitleDrop(title.SceneObject);

        // The bird-coin balance, top left.
        var coins = UiFactory.Panel(scene, "Coins", menu, new Vector2(-330f, 590f), new Vector2(300f, 100f), Palette.Ink.WithAlpha(0.75f), 50f);
        UiFactory.Panel(scene, "Coin_Icon", coins, new Vector2(-100f, 0f), new Vector2(64f, 64f), Palette.Accent, 32f);
        UiFactory.Text(scene, "Coin_Mark", coins, new Vector2(-100f, 0f), new Vector2(64f, 64f), "B", 48f, Palette.Ink);
        var coinAmount = UiFactory.Text(scene, "CoinAmount", coins, new Vector2(40f, 0f), new Vector2(200f, 90f), "0", 56f, Palette.Paper);
        // Left alignment keeps the first digit in place as the balance grows. The text box runs
        // from -60 to 140 inside the pill and the icon ends at -68, so the number starts 8 units
        // after it.
        coinAmount.HorizontalAlignment = HorizontalAlignment.Left;
        MotionBuilder.BalanceBump(coins, coinAmount);
        var settingsButton = Small(scene, "PlayerSettingsButton", menu, new Vector2(360f, 590f), "SETTINGS", Palette.Paper);

        // The last run and the best, with what the run achieved.
        // Wide enough for "STAGE 10 WON! STAGE 11 UNLOCKED" on one line under the two scores.
        var card = UiFactory.Panel(scene, "Panel_LastScores", menu, new Vector2(0f, 385f), new Vector2(920f, 260f), Palette.Paper.WithAlpha(0.92f), 56f);
        UiFactory.Text(scene, "Label_Score", card, new Vector2(-200f, 70f), new Vector2(360f, 70f), "SCORE", 48f, Palette.Ink.WithAlpha(0.65f));
        UiFactory.Text(scene, "Label_Best", card, new Vector2(200f, 70f), new Vector2(360f, 70f), "BEST", 48f, Palette.Ink.WithAlpha(0.65f));
        // The score manager gets this text and the best score directly, and they are not passed to
        // PreGameMenu. Both show "0" until the manager writes to them.
        score.Text_CurrentScore = UiFactory.Text(scene, "Text_CurrentScore", card, new Vector2(-200f, -15f), new Vector2(360f, 130f), "0", 110f, Palette.Ink);
        score.Text_HighScore = UiFactory.Text(scene, "Text_HighScore", card, new Vector2(200f, -15f), new Vector2(360f, 130f), "0", 110f, Palette.AccentDark);
        // Starts empty and is handed to RunResultPanel at the end of this method, as is the "NEW
        // BEST!" text, so neither is a property of the menu component.
        var stageResult = UiFactory.Text(scene, "Text_StageResult", card, new Vector2(0f, -95f), new Vector2(900f, 60f), string.Empty, 48f, Palette.Ink);
        // The label and its pill on one object, so hiding the label leaves no empty pill.
        var newBest = UiFactory.Panel(scene, "NewBest", card, new Vector2(0f, 130f), new Vector2(300f, 80f), Palette.AccentDark, 40f);
        // The text has the same size as the pill it sits on. The pill's center lies at 130, half
        // the card's height of 260, so it straddles the top edge with 40 units above and 40 below.
        var newBestText = newBest.AddComponent(new UiText { Size = new Vector2(300f, 80f), Text = "NEW BEST!", FontSize = 48f, Color = Palette.Paper });

        // From here the controls stack downward with gaps of 35 to 40: play ends at -280, modes
        // fills -315 to -465, the small row -505 to -635, and the booster starts at -670. Making
        // one taller means moving those below it.
        var play = UiFactory.Button(scene, "PlayButton", menu, new Vector2(0f, -180f), new Vector2(640f, 200f), "PLAY", 100f, Palette.Accent, Palette.Ink);
        var modes = UiFactory.Button(scene, "ModesButton", menu, new Vector2(0f, -390f), new Vector2(640f, 150f), "GAME MODES", 64f, Palette.Paper, Palette.Ink);

        var leaderboard = Small(scene, "LeaderboardButton", menu, new Vector2(-375f, -570f), "BOARDS", Palette.Paper);
        var equipment = Small(scene, "BirdEquipmentButton", menu, new Vector2(-125f, -570f), "EQUIP", Palette.Paper);
        // The mark and its round back on one object, so hiding the badge hides all of it.
        var badge = UiFactory.Panel(scene, "BirdEquipmentNotification", equipment.SceneObject, new Vector2(100f, 55f), new Vector2(56f, 56f), Palette.AccentDark, 28f);
        var badgeText = badge.AddComponent(new UiText { Size = new Vector2(56f, 56f), Text = "!", FontSize = 48f, Color = Palette.Paper });
        var share = Small(scene, "ShareButton", menu, new Vector2(125f, -570f), "SHARE", Palette.Paper);
        var rate = Small(scene, "RateButton", menu, new Vector2(375f, -570f), "RATE", Palette.Paper);
        var booster = UiFactory.Button(scene, "BoosterButton", menu, new Vector2(0f, -730f), new Vector2(640f, 120f), "2X SCORE BOOST", 52f, Palette.AccentDark, Palette.Paper);

        var status = UiFactory.Text(scene, "StatusText", menu, new Vector2(0f, -830f), new Vector2(1040f, 80f), string.Empty, 48f, Palette.Paper, onSky: true);
        // The object and the menu property are both called TestButton, though the label is the
        // privacy policy; code that looks for this button has to use that name.
        var privacy = UiFactory.Button(scene, "TestButton", menu, new Vector2(0f, -900f), new Vector2(400f, 80f), "Privacy policy", 48f, Palette.Ink.WithAlpha(0.35f), Palette.Paper);

        // On the always-open canvas, so it hears a first game that ends before this menu was ever open.
        canvas.AddComponent(new RunResultPanel { NewBestText = newBestText, StageResultText = stageResult });
        return (menu, new PreGameMenu
        {
            BackgroundButton = background,
            LeaderboardButton = leaderboard,
            TestButton = privacy,
            PlayerSettingsButton = settingsButton,
            BoosterButton = booster,
            BirdEquipmentButton = equipment,
            BirdEquipmentNotificationText = badgeText,
            ShareButton = share,
            RateButton = rate,
            PlayButton = play,
            ModesButton = modes,
            CoinAmount = coinAmount,
            StatusText = status,
            PrivacyPolicyAddress = settings.PrivacyPolicyPageAddress,
            StoreAddress = settings.StorePageAddressAndroid,
        });
    }

    /// <summary>
    /// Title and both button texts are left empty, because this one menu serves different questions
    /// and its wording has to be set through the component before it is shown.
    /// </summary>
    public static (SceneObject Menu, CallToActionMenu Component) CallToAction(Scene scene, SceneObject canvas)
    {
        // The card and its close button both take this height, so they have to be given the same
        // value to stay aligned.
        const float height = 760f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_CallToAction), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, new Vector2(0f, 100f), height);
        var bird = UiFactory.Panel(scene, "PreviewBird", card, new Vector2(0f, 270f), new Vector2(120f, 120f), Palette.Accent, 60f);
        var title = UiFactory.Text(scene, "Title", card, new Vector2(0f, 90f), new Vector2(MenuLayout.CardWidth - 140f, 330f), string.Empty, 64f, Palette.Ink);
        // With an empty label UiFactory.Button creates no label child and ignores the font size.
        // The separate text on the next line is then the only one on the button, and the component
        // can hold it to change the wording. The no button works the same way.
        var yes = UiFactory.Button(scene, "YesButton", card, new Vector2(-210f, -230f), new Vector2(380f, 160f), string.Empty, 0f, Palette.Accent, Palette.Ink);
        var yesText = UiFactory.Text(scene, "Text_YesButton", yes.SceneObject, Vector2.Zero, new Vector2(380f, 160f), string.Empty, MenuLayout.ButtonTextSize, Palette.Ink);
        // Mirrors the yes button: centers at -210 and 210 with a width of 380 leave 40 units
        // between them.
        var no = UiFactory.Button(scene, "NoButton", card, new Vector2(210f, -230f), new Vector2(380f, 160f), string.Empty, 0f, Palette.Ink, Palette.Paper);
        var noText = UiFactory.Text(scene, "Text_NoButton", no.SceneObject, Vector2.Zero, new Vector2(380f, 160f), string.Empty, MenuLayout.ButtonTextSize, Palette.Paper);
        var close = MenuLayout.CloseButton(scene, card, height);
        return (menu, new CallToActionMenu
        {
            Title = title,
            Text_YesButton = yesText,
            Text_NoButton = noText,
            YesButton = yes,
            NoButton = no,
            PreviewBird = bird,
            CloseButton = close,
        });
    }

    public static (SceneObject Menu, GameModeSelectionMenu Component) GameModes(Scene scene, SceneObject canvas)
    {
        // Each mode's line takes two lines of text under its button.
        const float height = 940f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_GameModeSelection), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, height);
        MenuLayout.Title(scene, card, 360f, "GAME MODE");
        var arcade = MenuLayout.Button(scene, "ArcadeButton", card, new Vector2(0f, 160f), "ARCADE");
        UiFactory.Text(scene, "Text_Arcade", card, new Vector2(0f, 0f), new Vector2(800f, 120f), "Endless waves, as far as you can fly", 48f, Palette.Ink.WithAlpha(0.7f));
        var stages = MenuLayout.Button(scene, "StageButton", card, new Vector2(0f, -170f), "STAGES", Palette.Ink);
        // This button is ink-colored, so its label is switched to paper to stay readable. The
        // lookup depends on the label child being named after the button plus "_Label", as
        // UiFactory.Button does it; if either name changes, the lookup finds nothing and building
        // the menu throws.
        stages.SceneObject.FindChild("StageButton_Label")!.GetComponent<UiText>()!.Color = Palette.Paper;
        UiFactory.Text(scene, "Text_Stages", card, new Vector2(0f, -335f), new Vector2(800f, 120f), "Let every bird of a stage pass to win it", 48f, Palette.Ink.WithAlpha(0.7f));
        var close = MenuLayout.CloseButton(scene, card, height);
        return (menu, new GameModeSelectionMenu { ArcadeButton = arcade, StageButton = stages, CloseButton = close });
    }

    /// <summary>
    /// The card grows with the number of stages. With a count of 0 there are no rows and no items,
    /// and the card keeps its base height of 330.
    /// </summary>
    public static (SceneObject Menu, StageSelectionMenu Component) Stages(Scene scene, SceneObject canvas, int stageCount)
    {
        const int columns = 4;
        const float cell = 190f;
        // Integer division rounded up, so a partly filled last row still counts: 10 stages give 13
        // / 4 = 3 rows, and 8 give 11 / 4 = 2.
        var rows = (stageCount + columns - 1) / columns;
        // The 330 is 220 above the grid for the title and 110 below it. Three rows give 330 + 570
        // = 900.
        var height = 330f + rows * cell;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_StageSelection), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, height);
        MenuLayout.Title(scene, card, height / 2f - 110f, "STAGES");
        var items = scene.CreateObject("PanelItems", card);
        // Puts the origin of the grid at the center of the first row: half the height, less the
        // 220 above the grid, less half a cell. For a height of 900 that is 450 - 220 - 95 = 135.
        items.Transform.LocalPosition = new Vector3(0f, height / 2f - 220f - cell / 2f, 0f);
        for (var i = 0; i < stageCount; i++)
        {
            // The column is centered around 0 and the row comes from integer division. Item 5 is
            // in column 1 and row 1, so x is (1 - 1.5) * 190 = -95 and y is -190.
            var position = new Vector2((i % columns - (columns - 1) / 2f) * cell, -(i / columns) * cell);
            // An item is not told its stage here, and they all share one name; only the order of
            // creation under the parent tells them apart, so keep this loop in stage order. Taking
            // 30 off the cell leaves that much space between neighbors.
            StageItem(scene, items, position, cell - 30f);
        }

        var close = MenuLayout.CloseButton(scene, card, height);
        // The menu and its selection panel refer to each other, so the menu is created first and
        // receives the panel afterwards.
        var stageMenu = new StageSelectionMenu { CloseButton = close };
        stageMenu.SelectionPanel = card.AddComponent(new StageSelectionPanel { StageSelectionMenu = stageMenu, PanelItems_Parent = items });
        return (menu, stageMenu);
    }

    /// <summary>
    /// Number and colors are left for StageSelectionPanelItem to set. The item is built in its
    /// active colors, and the inactive pair is handed over for it to switch to.
    /// </summary>
    private static void StageItem(Scene scene, SceneObject parent, Vector2 position, float size)
    {
        var item = scene.CreateObject("StageItem", parent);
        item.Transform.LocalPosition = new Vector3(position, 0f);
        var back = UiFactory.Button(scene, "Background_Back", item, Vector2.Zero, new Vector2(size, size), string.Empty, 0f, Palette.AccentDark, Palette.Ink);
        // The front is smaller than the back and raised by 8. At a size of 160 that leaves a rim
        // of 12 at the sides, 10 at the top and 26 at the bottom, like a raised key.
        // UiFactory.Panel turns off raycasts, so the front does not take taps meant for the button
        // behind it.
        var front = UiFactory.Panel(scene, "Background_Front", back.SceneObject, new Vector2(0f, 8f), new Vector2(size - 24f, size - 36f), Palette.Accent, (size - 36f) * 0.3f);
        var number = UiFactory.Text(scene, "StageAmountText", back.SceneObject, new Vector2(0f, 8f), new Vector2(size, size), string.Empty, 72f, Palette.Ink);
        var icon = UiFactory.Panel(scene, "ActiveIcon", back.SceneObject, new Vector2(size / 2f - 22f, size / 2f - 22f), new Vector2(28f, 28f), Palette.Paper, 14f);
        var badge = UiFactory.Text(scene, "NotificationText", back.SceneObject, new Vector2(0f, -size / 2f + 26f), new Vector2(size, 52f), "NEW", 48f, Palette.Ink);
        // The back's image can be fetched from the button because UiFactory.Button adds both to
        // the same object.
        item.AddComponent(new StageSelectionPanelItem
        {
            BackgroundButton = back,
            StageAmountText = number,
            NotificationText = badge,
            ActiveIcon = icon.GetComponent<UiImage>(),
            Background_Front = front.GetComponent<UiImage>(),
            Background_Back = back.GetComponent<UiImage>(),
            ActiveColor_Front = Palette.Accent,
            ActiveColor_Back = Palette.AccentDark,
            InactiveColor_Front = Palette.Locked,
            InactiveColor_Back = Palette.LockedDark,
        });
    }

    /// <summary>
    /// The label is always ink, so the color passed in has to be light enough to read it on.
    /// </summary>
    private static UiButton Small(Scene scene, string name, SceneObject parent, Vector2 position, string label, Engine.Drawing.Color color) =>
        UiFactory.Button(scene, name, parent, position, new Vector2(SmallButtonWidth, SmallButtonHeight), label, SmallTextSize, color, Palette.Ink);
}
