using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Starts watching a downloaded replay file inside the running game, one run at a time: a file that is not a sound
/// replay, or one of other game content, is refused in one line for the window and the reason goes to the log.
/// </summary>
public sealed class ReplayTheater(IGameHost host, string contentDirectory, ulong contentVersion, Log log)
{
    public const string DamagedText = "This replay cannot be played.";
    public const string OtherVersionText = "This replay is of another game version.";
    public const string BusyText = "A replay is already playing.";

    /// <summary>The run being watched, or null.</summary>
    public WatchedRun? Watching { get; private set; }

    /// <summary>Starts watching; null when the run plays, otherwise the line to show. <paramref name="back"/> runs once the player's game is back.</summary>
    public string? Watch(byte[] file, float volume, Action back)
    {
        if (Watching is not null)
        {
            return BusyText;
        }

        Replay replay;
        try
        {
            replay = ReplayFormat.Read(file);
        }
        catch (ReplayFormatException ex)
        {
            log.Warning($"A downloaded replay cannot be played: {ex.Message}");
            return DamagedText;
        }

        if (replay.ContentVersion != contentVersion)
        {
            log.Warning($"A downloaded replay was recorded with other game content (version {ContentVersion.Show(replay.ContentVersion)}; this game has {ContentVersion.Show(contentVersion)}).");
            return OtherVersionText;
        }

        log.Info($"Watching a downloaded replay: {replay.ModeName}, score {replay.Score}, {replay.Seconds:0.0} s.");
        Watching = new WatchedRun(host, replay, contentDirectory, volume, () =>
        {
            Watching = null;
            back();
        });
        host.Guest = Watching;
        return null;
    }
}
