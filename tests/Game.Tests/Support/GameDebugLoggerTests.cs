/*
 * Checks that the static GameDebugLogger writes prefixed lines only in test mode; its calls name
 * no log, so the fixture built last decides, and the quiet calls must come before the loud fixture
 * is built.
 */
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Tests.Support;

public class GameDebugLoggerTests
{
    [Fact]
    public void Lines_are_written_in_test_mode_only_with_their_prefix()
    {
        var quiet = new GameFixture(testMode: false);
        GameDebugLogger.Log_Focus("EndGame");
        GameDebugLogger.Log_Warning("x");
        Assert.DoesNotContain(quiet.Log.Entries, e => e.Message.Contains("EndGame") || e.Message.Contains("Log_Warning"));

        var loud = new GameFixture(testMode: true);
        GameDebugLogger.Log_Focus("EndGame");
        GameDebugLogger.Log_Account("who");

        Assert.Contains(loud.Log.Entries, e => e.Message == "Log_Focus: EndGame" && e.Level == Engine.Logging.LogLevel.Info);
        Assert.Contains(loud.Log.Entries, e => e.Message == "AccountSystem: who");
    }
}
