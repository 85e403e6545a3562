/*
 * Lists the modes GameModeManager can be set to and the results it records.
 */
namespace FlumboozleBirds.Game.Flow;

public enum GameModeTypes
{
    Arcade = 0,
    Stage = 1,
    Hell = 2,
    OneMinuteScoreChallenge = 3,
    DeathMarch = 4,
    Auto = 5,
}

public enum GameModeResultTypes
{
    /// <summary>
    /// Set again at each mode start, which clears the previous result.
    /// </summary>
    None = 0,
    Win = 1,
    Lose = 2,
}
