namespace FlumboozleBirds.Game.Bench;

/// <summary>Which bot plays the benchmark's games.</summary>
internal enum BotKind
{
    /// <summary>The autoplay bot, which plans its taps against the enemies' known flights.</summary>
    Planner,

    /// <summary>The human-like bot: a person's reaction time, tap rate and sight.</summary>
    Human,

    /// <summary>No bot: taps from a fixed script, for the simulation without a bot's thinking.</summary>
    Script,
}

internal static class BotKinds
{
    public static string Describe(this BotKind kind) => kind switch
    {
        BotKind.Human => "human-like bot",
        BotKind.Script => "scripted taps",
        _ => "autoplay bot",
    };
}

/// <summary>A bot's arcade games, one per seed: the score and the seconds from the first tap to the end of the turn.</summary>
internal sealed record ArcadeCurve(BotKind Bot, int[] Scores, double[] SecondsAlive, int Errors)
{
    public int[] SortedScores => [.. Scores.Order()];

    public int ScoreAt(double fraction) => SortedScores[Math.Min(Scores.Length - 1, (int)(fraction * Scores.Length))];

    public double MedianSecondsAlive => SecondsAlive.Order().ElementAt(SecondsAlive.Length / 2);

    public string Describe() =>
        $"Arcade games of the {Bot.Describe()} over {Scores.Length} seeds: scores median {ScoreAt(0.5)}, quartiles {ScoreAt(0.25)} and {ScoreAt(0.75)}, "
        + $"lowest {SortedScores[0]}, highest {SortedScores[^1]}; median time alive {MedianSecondsAlive:F1} s; errors logged: {Errors}";
}

/// <summary>A bot's share of wins of every shipped stage.</summary>
internal sealed record StageCurve(BotKind Bot, double[] WinRates, int Seeds, int Errors)
{
    public string Describe() =>
        $"Stage wins of the {Bot.Describe()} over {Seeds} seeds: "
        + string.Join(", ", WinRates.Select((rate, i) => $"{i + 1}: {100 * rate:F0} %"))
        + $"; errors logged: {Errors}";
}
