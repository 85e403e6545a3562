/*
 * Holds the palette as settable properties and pairs body and wing tones for the bird colour
 * types. GetBirdColors reads the properties at each call, so a call after a palette switch returns
 * the new tones. ColourSet.ApplyTo overwrites the dark, blue, green, yellow and platinum pairs
 * along with Full_Black and New_Record, and ColourSet.Of reads the same ones to capture a set; the
 * red, orange and purple pairs keep their values through such a switch.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>
/// The game's named colours. Bird tones are saturated and a little dark so every bird stands out
/// on the light-blue sky; the record colour is a deep crimson that reads beside the black counter.
/// </summary>
public sealed class ColorManager : Singleton<ColorManager>
{
    /// <summary>
    /// Transparent but white underneath: a blend from here to Alpha_Full stays white throughout,
    /// where one starting from Black_Zero would pass through grey.
    /// </summary>
    public Color Alpha_Zero { get; set; } = new(1f, 1f, 1f, 0f);

    public Color Alpha_Full { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>
    /// The number in the name is the alpha byte out of 255, not a percentage: 64 is about 0.25.
    /// </summary>
    public Color Alpha_64 { get; set; } = Color.FromBytes(255, 255, 255, 64);

    public Color Alpha_100 { get; set; } = Color.FromBytes(255, 255, 255, 100);

    public Color Alpha_128 { get; set; } = Color.FromBytes(255, 255, 255, 128);

    public Color Alpha_168 { get; set; } = Color.FromBytes(255, 255, 255, 168);

    /// <summary>
    /// ApplyTo writes the set's Counter colour here, so this is black only while that colour is.
    /// </summary>
    public Color Full_Black { get; set; } = new(0f, 0f, 0f, 1f);

    public Color Black_Zero { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// 75 is a byte here too, so the alpha is about 0.29, not three quarters.
    /// </summary>
    public Color Black_75 { get; set; } = Color.FromBytes(0, 0, 0, 75);

    public Color Red_Full { get; set; } = new(1f, 0f, 0f, 1f);

    public Color New_Record { get; set; } = Color.FromHex("#C8102E");

    public Color Btn_Disabled { get; set; } = Color.FromHex("#9AA3AD");

    /// <summary>
    /// Starts equal to Black_Zero but is a separate property, so setting one leaves the other as it
    /// was.
    /// </summary>
    public Color Black_Alpha0 { get; set; } = new(0f, 0f, 0f, 0f);

    public Color Bird_Red { get; set; } = Color.FromHex("#E8412F");

    public Color Bird_Wing_Red { get; set; } = Color.FromHex("#B32418");

    public Color Bird_Yellow { get; set; } = Color.FromHex("#FFCC1F");

    public Color Bird_Wing_Yellow { get; set; } = Color.FromHex("#E59A0B");

    public Color Bird_ExtraRed { get; set; } = Color.FromHex("#C0122E");

    public Color Bird_Wing_ExtraRed { get; set; } = Color.FromHex("#7E0A1D");

    /// <summary>
    /// Shared by the blue colour type and ColourSet's blue enemy tone, so a change reaches both;
    /// the green and platinum pairs are shared in the same way.
    /// </summary>
    public Color Bird_Blue { get; set; } = Color.FromHex("#2F63D8");

    public Color Bird_Wing_Blue { get; set; } = Color.FromHex("#1B3C91");

    public Color Bird_Green { get; set; } = Color.FromHex("#3DB53D");

    public Color Bird_Wing_Green { get; set; } = Color.FromHex("#237A26");

    /// <summary>
    /// GetBirdColors has no case for the dark pair; ColourSet uses it for the enemy type None.
    /// </summary>
    public Color Bird_Dark { get; set; } = Color.FromHex("#3A3F4B");

    public Color Bird_Wing_Dark { get; set; } = Color.FromHex("#1F222A");

    public Color Bird_Platinum { get; set; } = Color.FromHex("#D9DEE6");

    public Color Bird_Wing_Platinum { get; set; } = Color.FromHex("#9BA6B5");

    public Color Bird_Orange { get; set; } = Color.FromHex("#FF8A1F");

    public Color Bird_Wing_Orange { get; set; } = Color.FromHex("#D0600A");

    public Color Bird_Purple { get; set; } = Color.FromHex("#8E44C9");

    public Color Bird_Wing_Purple { get; set; } = Color.FromHex("#5E2590");

    /// <summary>The body and wing colours a bird colour type wears; none for a value outside the six types.</summary>
    public (Color Body, Color Wing)? GetBirdColors(BirdColorTypes type) => type switch
    {
        BirdColorTypes.Red => (Bird_Red, Bird_Wing_Red),
        BirdColorTypes.Blue => (Bird_Blue, Bird_Wing_Blue),
        BirdColorTypes.Green => (Bird_Green, Bird_Wing_Green),
        BirdColorTypes.Orange => (Bird_Orange, Bird_Wing_Orange),
        BirdColorTypes.Purple => (Bird_Purple, Bird_Wing_Purple),
        BirdColorTypes.Platinum => (Bird_Platinum, Bird_Wing_Platinum),
        _ => null,
    };
}
