/*
 * Runs the whole game against an in-process server and checks that three places hold the same
 * numbers: the server's stored data, its leaderboards and the managers inside the game. A first
 * fixture logs in a guest, lets a bot play the games and compares the server with the scores
 * collected on the way. A second fixture is then built on the same device folder and the same
 * server, so whatever it knows must have come from those two. Both must therefore live until the
 * end of the test.
 */
using System.Globalization;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Bot;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.SceneSetup;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Tests.Data;
using Xunit.Abstractions;

namespace FlumboozleBirds.Game.Tests.Backend;

/// <summary>First start, a guest with a nickname, five games the bot plays, a restart: the server and the managers agree.</summary>
public sealed class EndToEndTests(ITestOutputHelper output) : IDisposable
{
    private const int Games = 5;
    /// <summary>
    /// Upper limit for one game, not for all of them; a game still running then makes RunUntil
    /// return false, and the test fails with that game's number.
    /// </summary>
    private const float MaxGameSeconds = 1800f;
    private static readonly string[] Boards = ["Arcade_BestScore_AllTime", "Arcade_BestScore_Weekly", "Arcade_BestScore_Monthly"];

    private readonly LoopbackServer _server = new();
    private readonly TempFolder _device = new();

    public void Dispose()
    {
        _device.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Five_bot_played_games_are_on_the_server_and_back_in_the_managers_after_a_restart()
    {
        var first = new PlayerDataFixture(_device.Path, _server.NewClient(), seed: 7, realScore: true);
        // Proves the device folder starts without an account, so the id found after the restart
        // can only be the one set below.
        Assert.Equal(string.Empty, first.Data.LoadAccountGUID());
        var guestId = Backend_AuthenticationManager.NewGuestId();
        // Takes the first eight characters of the id, so the id must have at least that many. Id
        // and nickname are both set before the login.
        var nickname = "Player " + guestId[..8];
        first.Authentication.GUIDAccountID = guestId;
        first.Records.PlayerProfile!.Nickname = nickname;
        var loaded = first.Record("PlayerProfileDataLoaded");
        first.Authentication.LoginWithGUID(0f);
        Assert.True(first.RunUntil(() => loaded.Count == 1));

        first.Host.Input.Driver = new AutoplayBot(first.Scene);
        var scores = new List<int>();
        var ends = 0;
        // Counts ends rather than reading a flag, so the wait in the loop for game 3 cannot be
        // satisfied by the end of game 2.
        first.Game.Events.AddListener(GameEvents.OnGameEnd, () => ends++);
        for (var game = 1; game <= Games; game++)
        {
            first.Game.Modes.SetCurrentGameMode(GameModeTypes.Arcade);
            first.Game.Modes.InitGameMode();
            Assert.True(first.RunUntil(() => ends == game, MaxGameSeconds), $"game {game} did not end");
            scores.Add(first.Game.Play.Score.CurrentScore);
        }

        first.Settle();
        var best = scores.Max();
        // Coins add up over the games while the boards and the profile keep the maximum: scores 3,
        // 8 and 5 would give 16 coins and a best of 8.
        var coins = scores.Sum();
        var data = first.ServerData();
        output.WriteLine($"scores: {string.Join(", ", scores)}");
        foreach (var (key, value) in data.OrderBy(d => d.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{key} = {value}");
        }

        foreach (var board in Boards)
        {
            var entry = Assert.Single(first.ServerBoard(board));
            output.WriteLine($"{board}: #{entry.Position + 1} {entry.DisplayName} {entry.StatValue}");
            Assert.Equal((nickname, (long)best), (entry.DisplayName, entry.StatValue));
        }

        Assert.Equal($"{best}:0:{Games}:", data["PlayerProfileData"]);
        Assert.Equal($"Gold:0;ScoreMultiplier:0;CollectiblesBox:0;BirdCoin:{coins.ToString(CultureInfo.InvariantCulture)};", data["AllCurrenciesData"]);
        Assert.Equal(best, first.Game.Play.Score.HighScore);
        var requirements = PlayerDataBuilder.ColorScoreRequirements;
        // Builds the expected list with a comma after every index, the last one too: a best score
        // that meets only requirements 1 and 2 gives "1,2,", and one that meets none gives an
        // empty string. Index 0 is left out.
        var unlockable = string.Concat(Enumerable.Range(1, 5).Where(i => best >= requirements[i]).Select(i => $"{i},"));
        Assert.Equal(unlockable, first.Find<BirdColorManager>().NewUnlockItemIndexes);
        Assert.Empty(first.Errors);

        var again = new PlayerDataFixture(_device.Path, _server.NewClient(), seed: 8, realScore: true);
        Assert.Equal(guestId, again.Authentication.GUIDAccountID);
        // Recording starts before the login, so neither message can be missed; the wait needs
        // both.
        var reloaded = again.Record("GuestLoginSuccess", "PlayerProfileDataLoaded");
        again.Authentication.LoginWithGUID(0f);
        Assert.True(again.RunUntil(() => reloaded.Count == 2));
        again.Settle();
        again.Game.Events.Dispatch(GameEvents.PreGameStart);
        again.Settle();

        var profile = again.Records.PlayerProfile!;
        Assert.Equal((best, 0, Games, nickname), (profile.BestScore, profile.DoubleScoreTurn, profile.PlayCount, profile.Nickname));
        Assert.Equal(best, again.Game.Play.Score.HighScore);
        Assert.Equal(coins, again.Find<CurrencyManager>().GetCurrency(CurrencyTypes.BirdCoin)!.Value);
        Assert.Equal(unlockable, again.Find<BirdColorManager>().NewUnlockItemIndexes);
        Assert.Equal(BirdColorTypes.Red, again.Find<BirdColorManager>().GetEquippedBirdColorType());
        Assert.Empty(again.Errors);
    }
}
