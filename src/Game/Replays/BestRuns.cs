using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Keeps the best run of each mode as a replay file in a folder (or only in memory without one),
/// written atomically. A kept file that cannot be read is logged and counts as no run kept; it
/// never stops the game.
/// </summary>
public sealed class BestRuns(string? folder, Log log)
{
    public const string Extension = ".fbreplay";

    private readonly Dictionary<GameModeTypes, Replay?> _best = [];

    /// <summary>The replay file of the run just offered when it set a new best of its mode; otherwise null.</summary>
    public byte[]? NewBest { get; private set; }

    /// <summary>Where the best run of a mode is kept; null without a folder.</summary>
    public string? PathOf(GameModeTypes mode) =>
        folder is null ? null : Path.Combine(folder, "best-" + GameModeManager.GetGameModeName(mode).ToLowerInvariant() + Extension);

    /// <summary>The best run of a mode kept so far, or null.</summary>
    public Replay? BestOf(GameModeTypes mode)
    {
        if (!_best.TryGetValue(mode, out var best))
        {
            best = Load(mode);
            _best[mode] = best;
        }

        return best;
    }

    /// <summary>Keeps the recorder's last run when it beats the best of its mode; only then is its replay built.</summary>
    public void OfferLastRun(RunRecorder recorder)
    {
        NewBest = null;
        if (recorder.LastScore > (BestOf(recorder.LastMode)?.Score ?? 0) && recorder.LastRun is { } run)
        {
            Offer(run);
        }
    }

    /// <summary>Keeps the run when it beats the best of its mode (a first run with points beats none).</summary>
    public void Offer(Replay run)
    {
        NewBest = null;
        var best = BestOf(run.Mode);
        if (run.Score <= (best?.Score ?? 0))
        {
            return;
        }

        var file = ReplayFormat.Write(run);
        _best[run.Mode] = run;
        NewBest = file;
        if (PathOf(run.Mode) is not { } path)
        {
            return;
        }

        try
        {
            AtomicFile.Write(path, stream => stream.Write(file));
            log.Info($"A new best {run.ModeName} run, score {run.Score}, kept in {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The best {run.ModeName} run could not be kept in {path}: {ex.Message}");
        }
    }

    private Replay? Load(GameModeTypes mode)
    {
        if (PathOf(mode) is not { } path || !File.Exists(path))
        {
            return null;
        }

        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > ReplayFormat.MaxBytes)
            {
                throw new ReplayFormatException($"it is {stream.Length} bytes, more than a replay holds");
            }

            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return ReplayFormat.Read(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            log.Warning($"The kept best run {path} cannot be read and is ignored: {ex.Message}");
            return null;
        }
    }
}
