namespace FlumboozleBirds.Game.Enemies;

/// <summary>The kinds of enemy bird.</summary>
public enum BirdTypes
{
    None = 0,
    Blue = 1,
    Green = 2,
    Yellow = 3,
    Platinum = 4,
}
