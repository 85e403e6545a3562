using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>A bird's two tones: the body and the darker wing.</summary>
public readonly record struct BirdTone(Color Body, Color Wing);

/// <summary>
/// The colours that must tell things apart at a glance: the five enemy types, and the score's
/// states (the counter, a new record, the double score's "×2", a point's "+N"). The standard set is
/// the scene's own; the colour-blind set is chosen so that deuteranopes and protanopes still see
/// every pair as different colours (the green type becomes a blue-green far from the yellow one, the
/// record an orange-red far from the black counter).
/// </summary>
public sealed record ColourSet
{
    public static ColourSet ColourBlind { get; } = new()
    {
        Dark = new BirdTone(Color.FromHex("#24262B"), Color.FromHex("#101114")),
        Blue = new BirdTone(Color.FromHex("#2E6FE8"), Color.FromHex("#1B47A0")),
        Green = new BirdTone(Color.FromHex("#10A38C"), Color.FromHex("#0A6B5C")),
        Yellow = new BirdTone(Color.FromHex("#FFE14D"), Color.FromHex("#C9A80E")),
        Platinum = new BirdTone(Color.FromHex("#E6E9EE"), Color.FromHex("#A3ACB8")),
        Counter = Color.FromHex("#000000"),
        Record = Color.FromHex("#D55E00"),
        DoubleScore = Color.FromHex("#0072B2"),
        PointLabel = Color.FromHex("#FFD21F"),
    };

    /// <summary>The enemy type <see cref="Enemies.BirdTypes.None"/>: the plain dark bird.</summary>
    public required BirdTone Dark { get; init; }

    public required BirdTone Blue { get; init; }

    public required BirdTone Green { get; init; }

    public required BirdTone Yellow { get; init; }

    public required BirdTone Platinum { get; init; }

    public required Color Counter { get; init; }

    public required Color Record { get; init; }

    public required Color DoubleScore { get; init; }

    public required Color PointLabel { get; init; }

    /// <summary>The set the scene's palette holds now, with the two score colours it does not keep.</summary>
    public static ColourSet Of(ColorManager colors, Color doubleScore, Color pointLabel) => new()
    {
        Dark = new BirdTone(colors.Bird_Dark, colors.Bird_Wing_Dark),
        Blue = new BirdTone(colors.Bird_Blue, colors.Bird_Wing_Blue),
        Green = new BirdTone(colors.Bird_Green, colors.Bird_Wing_Green),
        Yellow = new BirdTone(colors.Bird_Yellow, colors.Bird_Wing_Yellow),
        Platinum = new BirdTone(colors.Bird_Platinum, colors.Bird_Wing_Platinum),
        Counter = colors.Full_Black,
        Record = colors.New_Record,
        DoubleScore = doubleScore,
        PointLabel = pointLabel,
    };

    /// <summary>Puts the set on the palette the enemy types and the score counter are coloured from.</summary>
    public void ApplyTo(ColorManager colors)
    {
        (colors.Bird_Dark, colors.Bird_Wing_Dark) = (Dark.Body, Dark.Wing);
        (colors.Bird_Blue, colors.Bird_Wing_Blue) = (Blue.Body, Blue.Wing);
        (colors.Bird_Green, colors.Bird_Wing_Green) = (Green.Body, Green.Wing);
        (colors.Bird_Yellow, colors.Bird_Wing_Yellow) = (Yellow.Body, Yellow.Wing);
        (colors.Bird_Platinum, colors.Bird_Wing_Platinum) = (Platinum.Body, Platinum.Wing);
        colors.Full_Black = Counter;
        colors.New_Record = Record;
    }
}
