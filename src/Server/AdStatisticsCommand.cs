using System.Globalization;
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ads;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Server;

/// <summary>
/// The operator's report of the ad counts: <c>ad-statistics</c> on the server's command line prints every unit and
/// creative with its impressions, completed rewarded views and clicks, read from the database the settings name.
/// </summary>
public static class AdStatisticsCommand
{
    public const string Name = "ad-statistics";

    /// <summary>Reads the settings as the server does (appsettings.json, environment, command line) and prints the report.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        var configuration = new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(args)
            .Build();
        var path = (configuration.GetSection("Server").Get<ServerSettings>() ?? new ServerSettings()).DatabasePath;
        if (!File.Exists(path))
        {
            errors.WriteLine($"No server database at {path}: set Server:DatabasePath.");
            return 1;
        }

        try
        {
            Write(path, SqliteBackendStore.ReadAdStatistics(path), output);
            return 0;
        }
        catch (SqliteException e)
        {
            errors.WriteLine($"The database {path} cannot be read for ad statistics ({e.Message}); a server of this version migrates it when it starts.");
            return 1;
        }
    }

    /// <summary>One line per unit and creative, then one total line per unit.</summary>
    public static void Write(string databasePath, IReadOnlyList<AdStatisticsRow> rows, TextWriter output)
    {
        const string format = "{0,-28} {1,-16} {2,11} {3,14} {4,7}  {5}";
        output.WriteLine($"Ad statistics in {databasePath}");
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, format, "unit", "creative", "impressions", "rewarded views", "clicks", "last report (UTC)"));
        foreach (var row in rows)
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, format, row.UnitId, row.CreativeId, row.Impressions, row.RewardedCompletions, row.Clicks,
                row.LastEventAt.UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        }

        foreach (var unit in rows.GroupBy(r => r.UnitId))
        {
            output.WriteLine(string.Format(CultureInfo.InvariantCulture, format, unit.Key, "(all)", unit.Sum(r => r.Impressions), unit.Sum(r => r.RewardedCompletions),
                unit.Sum(r => r.Clicks), "").TrimEnd());
        }

        if (rows.Count == 0)
        {
            output.WriteLine("No ad has been reported yet.");
        }
    }
}
