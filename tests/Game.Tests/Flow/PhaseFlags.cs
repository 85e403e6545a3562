/*
 * Turns the phase flags of an EventStateManager into one line of text that tests can compare.
 */
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Tests.Flow;

internal static class PhaseFlags
{
    /// <summary>The names of the set flags, in declaration order, joined by spaces.</summary>
    public static string Of(EventStateManager e)
    {
        var set = new List<string>();
        if (e.PreGameStart) set.Add("PreGameStart");
        if (e.OnGameStart) set.Add("OnGameStart");
        if (e.OnTurnStart) set.Add("OnTurnStart");
        if (e.OnGameRun) set.Add("OnGameRun");
        if (e.OnTurnEnd) set.Add("OnTurnEnd");
        if (e.OnGameEnd) set.Add("OnGameEnd");
        if (e.OnGamePause) set.Add("OnGamePause");
        if (e.OnTutorial) set.Add("OnTutorial");
        // With no flag set this is an empty string. Expected texts must keep the order above,
        // where OnTutorial comes last.
        return string.Join(' ', set);
    }
}
