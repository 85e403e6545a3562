namespace FlumboozleBirds.Backend;

/// <summary>Settings of the backend service; bound from configuration by the server.</summary>
public sealed class BackendOptions
{
    public const string DefaultTitleId = "FlumboozleBirds";

    /// <summary>The title this server serves; log-in and registration requests must name it.</summary>
    public string TitleId { get; set; } = DefaultTitleId;

    /// <summary>The boards. When configuration lists none, the game's own six are used.</summary>
    public List<StatisticDefinition> Statistics { get; set; } = [];

    /// <summary>PBKDF2-SHA256 iterations for new password hashes (OWASP's current advice by default).</summary>
    public int PasswordHashIterations { get; set; } = 600_000;

    /// <summary>How long a session token stays valid after log-in.</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Live sessions one player may hold; a log-in past it ends the player's oldest session.</summary>
    public int MaxSessionsPerPlayer { get; set; } = 10;

    /// <summary>The boards the game posts to: every game's score, best value kept, per mode and period.</summary>
    public static IReadOnlyList<StatisticDefinition> GameStatistics { get; } =
    [
        .. new[] { "Arcade", "Stage" }.SelectMany(mode => new[]
        {
            new StatisticDefinition { Name = $"{mode}_BestScore_AllTime", Aggregation = Aggregation.Max, ResetPeriod = ResetPeriod.Never },
            new StatisticDefinition { Name = $"{mode}_BestScore_Weekly", Aggregation = Aggregation.Max, ResetPeriod = ResetPeriod.Weekly },
            new StatisticDefinition { Name = $"{mode}_BestScore_Monthly", Aggregation = Aggregation.Max, ResetPeriod = ResetPeriod.Monthly },
        }),
    ];

    /// <summary>The configured statistics, or the game's own when none are configured.</summary>
    public IReadOnlyList<StatisticDefinition> EffectiveStatistics => Statistics.Count > 0 ? Statistics : GameStatistics;

    /// <summary>Refuses settings the service cannot run with, before the first request.</summary>
    public void Validate()
    {
        if (string.IsNullOrWhiteSpace(TitleId))
            throw new InvalidOperationException("Backend:TitleId must not be empty.");
        if (PasswordHashIterations < 1)
            throw new InvalidOperationException("Backend:PasswordHashIterations must be positive.");
        if (SessionLifetime <= TimeSpan.Zero)
            throw new InvalidOperationException("Backend:SessionLifetime must be positive.");
        if (MaxSessionsPerPlayer < 1)
            throw new InvalidOperationException("Backend:MaxSessionsPerPlayer must be positive.");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var statistic in EffectiveStatistics)
        {
            if (!InputRules.IsValidStatisticName(statistic.Name))
                throw new InvalidOperationException($"Statistic name '{statistic.Name}' must be 1-64 letters, digits, '_' or '-'.");
            if (!names.Add(statistic.Name))
                throw new InvalidOperationException($"Statistic '{statistic.Name}' is defined twice.");
            if (!Enum.IsDefined(statistic.Aggregation) || !Enum.IsDefined(statistic.ResetPeriod))
                throw new InvalidOperationException($"Statistic '{statistic.Name}' has an unknown aggregation or reset period.");
        }
    }
}
