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

/// <summary>Enemy kinds named for the enemy side; nothing reads them yet.</summary>
public enum EnemyBirdTypes
{
    Normal = 0,
    ExtraRed = 1,
    Blue = 2,
    Yellow = 3,
    Green = 4,
}

/// <summary>Enemy behaviours named for the enemy side; nothing reads them yet.</summary>
public enum EnemyTypes
{
    Normal = 0,
    Ninja = 1,
}

/// <summary>The body parts of the regular bird, by index.</summary>
public enum RegularBirdBodyParts
{
    body = 0,
    mouth = 1,
    tail = 2,
    leg_left = 3,
    leg_right = 4,
    wing_lower = 5,
    wing_upper = 6,
    eye = 7,
    angry_emoticon = 8,
    sensor = 9,
    eye_star = 10,
}
