using FlumboozleBirds.Game.Data;

namespace FlumboozleBirds.Game.Tests.Data;

/// <summary>The best score the server holds against the device's start-up integrity check and the profile writes.</summary>
public sealed class ServerBestScoreTests : IDisposable
{
    private const string CheatLine = "Log_Focus: Cheat Detected, Data Cleaned.";
    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_best_score_the_profile_set_before_the_integrity_check_survives_it()
    {
        var first = new PlayerDataFixture(_device.Path, _server.NewClient());
        first.NewGuest();
        first.FinishTurn(60);
        Assert.Equal("60:0:1:", first.ServerData()["PlayerProfileData"]);

        // The usual start: the check comes before the log-in and leaves a digest saved for 0.
        var second = new PlayerDataFixture(_device.Path, _server.NewClient());
        second.Advance(DataManager.StartLoadDelay + 0.05f);
        LogIn(second);
        Assert.Equal(60, second.Score.HighScore);

        // This time the profile answers first.
        var third = new PlayerDataFixture(_device.Path, _server.NewClient());
        LogIn(third);
        Assert.True(third.Time < DataManager.StartLoadDelay, "the profile arrives before the check");
        Assert.Equal(60, third.Score.HighScore);
        third.Advance(DataManager.StartLoadDelay + 0.05f);

        Assert.Equal(60, third.Score.HighScore);
        Assert.DoesNotContain(CheatLine, third.Lines);
        third.FinishTurn(5);
        Assert.Equal("60:0:2:", third.ServerData()["PlayerProfileData"]);
    }

    [Fact]
    public void A_profile_write_keeps_the_best_score_loaded_from_the_server()
    {
        var first = new PlayerDataFixture(_device.Path, _server.NewClient());
        first.NewGuest();
        first.FinishTurn(60);

        var again = new PlayerDataFixture(_device.Path, _server.NewClient());
        LogIn(again);
        again.Advance(DataManager.StartLoadDelay);

        // Whatever lowers the high score held in memory, the server's best stays.
        again.Score.HighScore = 0;
        again.FinishTurn(5);

        Assert.Equal("60:0:2:", again.ServerData()["PlayerProfileData"]);
        Assert.Equal(60, again.Records.PlayerProfile!.BestScore);
    }

    /// <summary>The stored guest logs in; returns in the frame its profile was read.</summary>
    private static void LogIn(PlayerDataFixture fixture)
    {
        fixture.Authentication.LoginWithGUID(0f);
        Assert.True(fixture.RunUntil(() => fixture.Records.PlayerProfile!.serverData.Length > 0), "the profile is read");
    }
}
