/*
 * Shared colours for the scene builders, parsed from hex once when the class initialises, so
 * changing one recolours every element built with it.
 */
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>The colours of the scene's own UI.</summary>
internal static class Palette
{
    public static readonly Color Ink = Color.FromHex("#1E2A3A");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    /// <summary>
    /// Carries an alpha besides its three colour pairs, so the field stays visible behind a menu.
    /// </summary>
    public static readonly Color Shade = Color.FromHex("#0E1A2BB0");
    public static readonly Color Accent = Color.FromHex("#FFB938");
    public static readonly Color AccentDark = Color.FromHex("#E0781F");
    public static readonly Color Locked = Color.FromHex("#C9D3DE");
    public static readonly Color LockedDark = Color.FromHex("#9AA8B8");
    public static readonly Color Tile = Color.FromHex("#E4EEF7");
    public static readonly Color Sky = Color.FromHex("#BFE3F8");
}
