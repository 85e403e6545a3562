using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>The shapes every menu is made of, in the field's style: a soft shade, a rounded card, big rounded buttons.</summary>
internal static class MenuLayout
{
    public const float CardWidth = 920f;
    public const float TitleSize = 92f;
    public const float BodySize = 56f;
    public const float ButtonTextSize = 68f;

    public static readonly Vector2 WideButton = new(640f, 170f);

    /// <summary>A full-screen menu object under the menus' canvas that catches the pointer, so taps never reach the field behind it.</summary>
    public static SceneObject Screen(Scene scene, string name, SceneObject parent, Color shade)
    {
        var menu = UiFactory.Panel(scene, name, parent, Vector2.Zero, new Vector2(ScreenSpace.Width, ScreenSpace.Height), shade);
        menu.GetComponent<UiImage>()!.RaycastTarget = true;
        return menu;
    }

    /// <summary>
    /// A rounded card of solid paper on the menu: a sheer one let the birds and the menu or pause under it show
    /// through its texts.
    /// </summary>
    public static SceneObject Card(Scene scene, string name, SceneObject menu, Vector2 position, float height) =>
        UiFactory.Panel(scene, name, menu, position, new Vector2(CardWidth, height), Palette.Paper, 64f);

    public static UiText Title(Scene scene, SceneObject card, float y, string text) =>
        UiFactory.Text(scene, "Title", card, new Vector2(0f, y), new Vector2(CardWidth - 220f, 130f), text, TitleSize, Palette.Ink);

    /// <summary>The round close button at a card's top right corner.</summary>
    public static UiButton CloseButton(Scene scene, SceneObject card, float cardHeight) =>
        UiFactory.Button(scene, "CloseButton", card, new Vector2(CardWidth / 2f - 90f, cardHeight / 2f - 90f), new Vector2(120f, 120f), "X", 64f, Palette.Ink, Palette.Paper);

    public static UiButton Button(Scene scene, string name, SceneObject parent, Vector2 position, string label, Color? color = null) =>
        UiFactory.Button(scene, name, parent, position, WideButton, label, ButtonTextSize, color ?? Palette.Accent, Palette.Ink);
}
