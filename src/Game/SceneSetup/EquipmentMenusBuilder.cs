/*
 * Lays out three menus on one canvas: the promotion, the bird-equipment screen and the item-unlock
 * dialog. Build first looks up the colour, equipment and palette managers, which must already be
 * in the scene. One method per menu then creates its objects and a component that holds references
 * to them, and Build hands both to the caller's slot callback; the menu components are not
 * attached here. Tab, Cell, Badge and Picture make the repeated pieces. Texts and marks that
 * depend on the player's progress start empty or hidden.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Equipment;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>The layouts of the bird-equipment menu, the item-unlock dialog over it and the face-mask promotion.</summary>
internal static class EquipmentMenusBuilder
{
    /// <summary>Cells of the equipment grid: enough for the six colours; past an item count they stay blank.</summary>
    public const int CellCount = 6;

    /// <summary>
    /// Six cells in rows of three make two rows. A seventh cell would start a third row centred 700
    /// units below the card's centre, on top of the status text at -650.
    /// </summary>
    private const int Columns = 3;
    private const float CellWidth = 260f;
    private const float CellHeight = 280f;
    /// <summary>
    /// These scales turn the bird's drawing units into canvas units. Parts are pictured at twice
    /// the scale of the colours.
    /// </summary>
    private const float PreviewScale = 19f;
    private const float ColorPictureScale = 11f;
    private const float PartPictureScale = 22f;

    /// <summary>
    /// Calls slot once per menu, straight after that menu is built, with its type, root object and
    /// component.
    /// </summary>
    public static void Build(Scene scene, SceneObject canvas, GameSettings settings, Action<MenuTypes, SceneObject, UIMenu> slot)
    {
        // All three lookups come before any menu is made, so a missing manager throws while the
        // canvas is still untouched. Inactive objects are searched too, so a manager that is
        // switched off still counts as placed.
        var colors = scene.FindComponent<BirdColorManager>(includeInactive: true) ?? throw new InvalidOperationException("The colours are placed before the menus.");
        var equipment = scene.FindComponent<BirdEquipmentManager>(includeInactive: true) ?? throw new InvalidOperationException("The equipment is placed before the menus.");
        var palette = scene.FindComponent<ColorManager>(includeInactive: true) ?? throw new InvalidOperationException("The palette is placed before the menus.");

        var (promotion, promotionMenu) = Promotion(scene, canvas, settings, palette);
        slot(MenuTypes.Menu_PromotionEvent, promotion, promotionMenu);
        var (equip, equipMenu) = BirdEquipment(scene, canvas, colors, equipment, palette);
        slot(MenuTypes.Menu_BirdEquipment, equip, equipMenu);
        // Built after the equipment menu because the dialog opens over it, and later objects on
        // the canvas cover earlier ones.
        var (unlock, unlockMenu) = ItemUnlock(scene, canvas, palette);
        slot(MenuTypes.Menu_ItemUnlock, unlock, unlockMenu);
    }

    /// <summary>
    /// Builds the card from the top down: title, preview, tabs, grid, status line. The positions
    /// are fixed offsets from the card's centre, so changing the height moves the title but leaves
    /// the preview, tabs, grid and status line where they are.
    /// </summary>
    private static (SceneObject Menu, BirdEquipmentMenu Component) BirdEquipment(Scene scene, SceneObject canvas, BirdColorManager colors, BirdEquipmentManager equipment, ColorManager palette)
    {
        const float height = 1560f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_BirdEquipment), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, height);
        MenuLayout.Title(scene, card, height / 2f - 110f, "EQUIPMENT");
        var close = MenuLayout.CloseButton(scene, card, height);

        // The corner radius is half the side, which turns the square panel into a disc. Resize
        // both together.
        UiFactory.Panel(scene, "Preview_Backdrop", card, new Vector2(0f, 420f), new Vector2(380f, 380f), Palette.Sky, 190f);
        var preview = BirdBuilder.BuildPreview(scene, "PreviewBird", card, new Vector2(-10f, 420f), PreviewScale, palette.Bird_Red, palette.Bird_Wing_Red);

        // The menu and its panels refer to each other, so the menu component is made first with
        // only its preview and close button. The panel, tab panel and status text are set on it as
        // they come into being, and all are in place before it is returned.
        var menuComponent = new BirdEquipmentMenu { PreviewBird = preview.SceneObject, CloseButton = close };
        var grid = scene.CreateObject("SelectionPanel", card);
        grid.Transform.LocalPosition = new Vector3(0f, -80f, 0f);
        var panel = grid.AddComponent(new BirdEquipmentSelectionPanel { BirdEquipmentMenu = menuComponent });
        menuComponent.SelectionPanel = panel;
        for (var i = 0; i < CellCount; i++)
        {
            // The column comes from the remainder and the row from integer division, with columns
            // centred on x = 0. Cell 4 has column 1 and row 1, so it lands at (0, -310); cell 0
            // lands at (-290, 0).
            var position = new Vector2((i % Columns - (Columns - 1) / 2f) * (CellWidth + 30f), -(i / Columns) * (CellHeight + 30f));
            panel.PanelItems.Add(Cell(scene, grid, position, colors, equipment));
        }

        var tabs = scene.CreateObject("SelectionTabPanel", card);
        tabs.Transform.LocalPosition = new Vector3(0f, 150f, 0f);
        var tabPanel = tabs.AddComponent(new BirdEquipmentSelectionTabPanel
        {
            BirdEquipmentMenu = menuComponent,
            TabButton_HiglightColor = Palette.Accent,
            TabButton_DefaultColor = Palette.Tile,
        });
        // COLORS takes index 0 of the list and EQUIPMENT index 1. Each tab is 400 wide, so centres
        // at -215 and 215 leave a gap of 30 between them.
        tabPanel.SelectionTabs.Add(Tab(scene, tabs, new Vector2(-215f, 0f), "COLORS"));
        tabPanel.SelectionTabs.Add(Tab(scene, tabs, new Vector2(215f, 0f), "EQUIPMENT"));

        var status = UiFactory.Text(scene, "StatusText", card, new Vector2(0f, -650f), new Vector2(MenuLayout.CardWidth - 100f, 110f), string.Empty, 48f, Palette.AccentDark);
        menuComponent.SelectionTabPanel = tabPanel;
        menuComponent.StatusText = status;
        menu.AddComponent(new UiForm { CancelButton = close });
        return (menu, menuComponent);
    }

    /// <summary>
    /// Builds one tab as a button with its label and badge as children, then attaches the tab
    /// component to the button's own object.
    /// </summary>
    private static BirdEquipmentSelectionTab Tab(Scene scene, SceneObject parent, Vector2 position, string label)
    {
        // The button's own caption stays empty because the label is a separate text object, which
        // the tab component can then reach through Label.
        var button = UiFactory.Button(scene, "Tab_" + label, parent, position, new Vector2(400f, 130f), string.Empty, 0f, Palette.Tile, Palette.Ink);
        var text = UiFactory.Text(scene, "Label", button.SceneObject, Vector2.Zero, new Vector2(400f, 130f), label, 56f, Palette.Ink);
        // The button reaches 200 to the right and 65 up, so a 60-unit badge centred here sticks
        // out 10 past the right edge and 20 above the top.
        var badge = Badge(scene, button.SceneObject, new Vector2(180f, 55f));
        return button.SceneObject.AddComponent(new BirdEquipmentSelectionTab
        {
            TabButton = button,
            TabButtonBackground = button.GetComponent<UiImage>(),
            Label = text,
            NotificationText = badge,
        });
    }

    /// <summary>
    /// Builds one grid cell that can stand for any colour or any part: it carries a picture of
    /// every one, stacked in the same place. The item is filled in first and attached at the end,
    /// so its references are complete by then.
    /// </summary>
    private static BirdEquipmentSelectionPanelItem Cell(Scene scene, SceneObject grid, Vector2 position, BirdColorManager colors, BirdEquipmentManager equipment)
    {
        var cell = scene.CreateObject("PanelItem", grid);
        cell.Transform.LocalPosition = new Vector3(position, 0f);
        var back = UiFactory.Button(scene, "BackgroundButton", cell, Vector2.Zero, new Vector2(CellWidth, CellHeight), string.Empty, 0f, Palette.Tile, Palette.Ink);
        var item = new BirdEquipmentSelectionPanelItem
        {
            BackgroundButton = back,
            ColorItems_Parent = scene.CreateObject("ColorItems", back.SceneObject),
            PartItems_Parent = scene.CreateObject("PartItems", back.SceneObject),
        };

        // Pictures are added in the manager's order, so ColorItems[i] shows BirdColors[i], and the
        // parts below follow the same rule. Skipping an entry here would shift every later index.
        for (var i = 0; i < colors.BirdColors.Count; i++)
        {
            item.ColorItems.Add(Picture(scene, "ColorItem_" + i, item.ColorItems_Parent, new Vector2(0f, 30f), ColorPictureScale, colors.BirdColors[i].ItemIcon).SceneObject);
        }

        for (var i = 0; i < equipment.BirdEquipments.Count; i++)
        {
            item.PartItems.Add(Picture(scene, "PartItem_" + i, item.PartItems_Parent, new Vector2(40f, 30f), PartPictureScale, equipment.BirdEquipments[i].ItemIcon).SceneObject);
        }

        item.ItemLabel = UiFactory.Text(scene, "ItemLabel", back.SceneObject, new Vector2(0f, -100f), new Vector2(CellWidth - 10f, 60f), string.Empty, 48f, Palette.Ink);
        // Works out to (100, 110), half a badge in from each side, so the 60-unit badge sits flush
        // in the cell's top right corner.
        item.NotificationText = Badge(scene, back.SceneObject, new Vector2(CellWidth / 2f - 30f, CellHeight / 2f - 30f));
        // The WORN text is a child of this panel, so switching the panel off or on takes the text
        // with it.
        var worn = UiFactory.Panel(scene, "ActiveIcon", back.SceneObject, new Vector2(0f, CellHeight / 2f - 36f), new Vector2(200f, 60f), Palette.Ink, 30f);
        UiFactory.Text(scene, "ActiveIcon_Label", worn, Vector2.Zero, new Vector2(200f, 60f), "WORN", 48f, Palette.Paper);
        worn.SetActive(false);
        item.ActiveIcon = worn;
        return cell.AddComponent(item);
    }

    /// <summary>
    /// Builds the dialog with two previews in the same spot, an item picture and a whole bird, so
    /// that it can present either kind of unlock.
    /// </summary>
    private static (SceneObject Menu, ItemUnlockMenu Component) ItemUnlock(Scene scene, SceneObject canvas, ColorManager palette)
    {
        const float height = 940f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_ItemUnlock), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, height);
        UiFactory.Panel(scene, "Preview_Backdrop", card, new Vector2(0f, 220f), new Vector2(320f, 320f), Palette.Sky, 160f);
        // With no icon the drawing is created without shapes, ready for an item's picture to be
        // drawn into it.
        var image = Picture(scene, "PreviewItemImage", card, new Vector2(0f, 220f), 20f, null);
        var bird = BirdBuilder.BuildPreview(scene, "PreviewBird", card, new Vector2(-10f, 220f), 18f, palette.Bird_Red, palette.Bird_Wing_Red);
        // The bird starts hidden so the two previews don't cover each other. Whatever shows one
        // should hide the other.
        bird.SceneObject.SetActive(false);
        // Both previews get the hop, so the motion is there whichever one is shown.
        MotionBuilder.ShowHop(image.SceneObject);
        MotionBuilder.ShowHop(bird.SceneObject);
        var description = UiFactory.Text(scene, "UnlockDescription", card, new Vector2(0f, -100f), new Vector2(MenuLayout.CardWidth - 120f, 220f), string.Empty, MenuLayout.BodySize, Palette.Ink);
        var ok = MenuLayout.Button(scene, "OkButton", card, new Vector2(0f, -330f), "OK");
        menu.AddComponent(new UiForm { SubmitButton = ok, CancelButton = ok });

        // The OK button is the dialog's only way out, so it is its close control too.
        return (menu, new ItemUnlockMenu { PreviewBird = bird.SceneObject, PreviewItemImage = image, UnlockDescription = description, OkButton = ok, CloseButton = ok });
    }

    /// <summary>
    /// Builds the promotion around a preview bird wearing its parts. The title and text are fixed
    /// here and nothing derives them from CurrentPromotionType, so a different promotion needs both
    /// changed together.
    /// </summary>
    private static (SceneObject Menu, PromotionMenu Component) Promotion(Scene scene, SceneObject canvas, GameSettings settings, ColorManager palette)
    {
        const float height = 1240f;
        var menu = MenuLayout.Screen(scene, nameof(MenuTypes.Menu_PromotionEvent), canvas, Palette.Shade);
        var card = MenuLayout.Card(scene, "Card", menu, Vector2.Zero, height);
        var title = MenuLayout.Title(scene, card, height / 2f - 130f, "FREEBIES!");
        var close = MenuLayout.CloseButton(scene, card, height);
        UiFactory.Panel(scene, "Preview_Backdrop", card, new Vector2(0f, 190f), new Vector2(380f, 380f), Palette.Sky, 190f);
        var bird = BirdBuilder.BuildPreview(scene, "PreviewBird", card, new Vector2(-10f, 190f), PreviewScale, palette.Bird_Red, palette.Bird_Wing_Red);
        // Switches on every part the preview bird has, not just the mask, so a part added to the
        // bird would appear in this picture as well.
        foreach (var item in bird.BirdPartItems)
        {
            item.SetActive(true);
        }

        var text = UiFactory.Text(scene, "PromotionText", card, new Vector2(0f, -150f), new Vector2(MenuLayout.CardWidth - 120f, 220f),
            "Every bird gets a face mask for free until the end of June. Put it on in EQUIP!", 50f, Palette.Ink);
        var share = MenuLayout.Button(scene, "ShareButton", card, new Vector2(0f, -410f), "SHARE");
        menu.AddComponent(new UiForm { CancelButton = close });
        return (menu, new PromotionMenu
        {
            PreviewBird = bird.SceneObject,
            TitleText = title,
            PromotionText = text,
            ShareButton = share,
            CloseButton = close,
            CurrentPromotionType = PromotionTypes.MaskBirdPromotion,
            StoreAddress = settings.StorePageAddressAndroid,
        });
    }

    /// <summary>A new-unlock badge: the mark and its round back on one object, built hidden.</summary>
    private static UiText Badge(Scene scene, SceneObject parent, Vector2 position)
    {
        // The mark is added to the panel's own object rather than to a child, so the returned text
        // leads straight to the object whose active state shows or hides the whole badge.
        var badge = UiFactory.Panel(scene, "NotificationText", parent, position, new Vector2(60f, 60f), Palette.AccentDark, 30f);
        var mark = badge.AddComponent(new UiText { Size = new Vector2(60f, 60f), Text = "!", FontSize = 48f, Color = Palette.Paper });
        badge.SetActive(false);
        return mark;
    }

    /// <summary>An item's picture drawn in the UI layer at the given scale of the bird's units.</summary>
    private static ShapeDrawing Picture(Scene scene, string name, SceneObject parent, Vector2 position, float scale, ItemIcon? icon)
    {
        // Shapes keep the bird's units and only the transform scales them, so one icon can be
        // drawn at several sizes. A null icon gives an empty drawing.
        var obj = scene.CreateObject(name, parent);
        obj.Transform.LocalPosition = new Vector3(position, 0f);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var drawing = obj.AddComponent(new ShapeDrawing { Layer = RenderLayer.Ui });
        icon?.DrawInto(drawing);
        return drawing;
    }
}
