using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>The small dialog laid over the equipment menu that announces an unlock, or says why an item is still locked.</summary>
public sealed class ItemUnlockMenu : UIMenu
{
    public SceneObject? PreviewBird { get; set; }

    /// <summary>The item's picture, drawn in the UI layer.</summary>
    public ShapeDrawing? PreviewItemImage { get; set; }

    public UiText? UnlockDescription { get; set; }

    public UiButton? OkButton { get; set; }

    /// <summary>A colour shows the bird, an equipment piece its picture; then the picture and the text are set. <paramref name="active"/> changes nothing.</summary>
    public void SetEnablePreview(ItemUnlockTypes itemUnlockType, bool active, ItemIcon? targetSprite, string unlockDescription)
    {
        var showsBird = itemUnlockType == ItemUnlockTypes.Color;
        PreviewItemImage?.SceneObject.SetActive(!showsBird);
        PreviewBird?.SetActive(showsBird);
        SetPreviewItemImage(targetSprite);
        if (UnlockDescription is not null)
        {
            UnlockDescription.Text = unlockDescription;
        }
    }

    public void SetPreviewItemImage(ItemIcon? targetSprite)
    {
        if (PreviewItemImage is null)
        {
            return;
        }

        if (targetSprite is null)
        {
            PreviewItemImage.Clear();
            return;
        }

        targetSprite.DrawInto(PreviewItemImage);
    }

    protected override void OnCreate()
    {
        if (OkButton is { } ok)
        {
            ok.Clicked += () => MenuManager.Instance?.CloseMenu(MenuTypes.Menu_ItemUnlock);
        }
    }
}
