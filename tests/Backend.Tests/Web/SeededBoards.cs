using FlumboozleBirds.Contracts;
using FlumboozleBirds.Tests.Backend.Replays;

namespace FlumboozleBirds.Tests.Backend.Web;

/// <summary>
/// A server whose boards hold 60 players posted through the API: ties, duplicate, long, right-to-left and hostile names,
/// every third one with the replay of the run. Shared by the tests of one class, which only read it.
/// </summary>
public sealed class SeededBoards : IAsyncLifetime
{
    public const string Weekly = "Arcade_BestScore_Weekly";
    public const string Monthly = "Arcade_BestScore_Monthly";
    public const string AllTime = "Arcade_BestScore_AllTime";
    public const string StageAllTime = "Stage_BestScore_AllTime";
    public const int Players = 60;
    public const int MonthlyPlayers = 30;
    public const int StagePlayers = 5;

    public const string ScriptName = "<script>alert(1)</script>";
    public const string ImageName = "<svg onload=alert(2)>";
    public const string AttributeName = "\"><svg onload=alert(3)>";
    public const string ArabicName = "طائر سريع جدا";
    public const string HebrewName = "ציפור 123 מהירה";
    public const string LongName = "WWWWWWWWWWWWWWWWWWWWWWWWW";
    public const string WildcardName = "100%_off";
    public const string SharedName = "Sam";

    /// <summary>The names in the order of the weekly board, best first.</summary>
    public static readonly IReadOnlyList<string> Names = BuildNames();

    private readonly ScriptedVerifier _verifier = new();

    public SeededBoards() => Server = new LoopbackServer(replayVerifier: _verifier);

    public LoopbackServer Server { get; }

    /// <summary>Whether the player at <paramref name="index"/> of <see cref="Names"/> posted the run's replay.</summary>
    public static bool Verified(int index) => index % 3 == 0;

    /// <summary>Player ids in the order of <see cref="Names"/>.</summary>
    public List<long> Ids { get; } = [];

    /// <summary>Scores fall by 10 every second player, so each pair ties and the lower id (the earlier one) leads.</summary>
    public static int ScoreAt(int index) => 1000 - index / 2 * 10;

    public async Task InitializeAsync()
    {
        for (var i = 0; i < Players; i++)
        {
            var (client, id) = await Server.NewGuestAsync(Names[i]);
            Ids.Add(id);
            List<StatisticUpdateItem> posts = [new(Weekly, ScoreAt(i)), new(AllTime, ScoreAt(i))];
            if (i < MonthlyPlayers)
                posts.Add(new(Monthly, ScoreAt(i)));
            if (i < StagePlayers)
                posts.Add(new(StageAllTime, i + 1));
            _ = (await client.PostStatisticsAsync(posts, Verified(i) ? ScriptedVerifier.File($"Arcade {ScoreAt(i)}") : null)).Value;
        }
    }

    public async Task DisposeAsync() => await Server.DisposeAsync();

    private static List<string> BuildNames()
    {
        List<string> names = [ScriptName, ImageName, ArabicName, AttributeName, SharedName, HebrewName, LongName];
        for (var i = names.Count; i < Players; i++)
            names.Add(i switch
            {
                30 or 47 => SharedName,
                40 => WildcardName,
                _ => $"Player {i + 1:00}",
            });
        return names;
    }
}
