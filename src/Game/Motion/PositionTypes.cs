namespace FlumboozleBirds.Game.Motion;

/// <summary>The space a position is read or moved in.</summary>
public enum PositionTypes
{
    /// <summary>World space.</summary>
    Position = 0,

    /// <summary>The parent's space.</summary>
    LocalPosition = 1,
}

/// <summary>Which axes of a followed position a move takes.</summary>
public enum PositionAxisTypes
{
    All = 0,

    /// <summary>The followed x, the element's own y.</summary>
    X = 1,

    /// <summary>The element's own x, the followed y.</summary>
    Y = 2,
}
