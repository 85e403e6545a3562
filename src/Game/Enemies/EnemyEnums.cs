namespace FlumboozleBirds.Game.Enemies;

/// <summary>How an enemy's next flight moves.</summary>
public enum MovementPatterns
{
    Linear = 0,
    ForthAndBack = 1,
    ShortStop = 2,
}

/// <summary>The band of the screen an enemy is given at spawn.</summary>
public enum MoveAreas
{
    None = 0,
    Top = 1,
    Mid = 2,
    Bottom = 3,
}
