using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Keeps the best run of each mode as a replay file in a folder (or only in memory without one),
/// written atomically. A kept file that cannot be read is logged and counts as no run kept; it
/// never stops the game. A new best is copied into buffers kept from game to game, so keeping it
/// makes no garbage in memory.
/// </summary>
public sealed class BestRuns
{
    public const string Extension = ".fbreplay";

    // Room for the inputs of a long game from the start; a longer one grows its buffers once.
    private const int ReservedEvents = 1024;

    // The modes a replay is played back in.
    private static readonly GameModeTypes[] PlayedModes = [GameModeTypes.Arcade, GameModeTypes.Stage];

    private readonly string? _folder;
    private readonly Log _log;
    private readonly Dictionary<GameModeTypes, RunSnapshot?> _best = new(Enum.GetValues<GameModeTypes>().Length);
    private readonly Action<Stream> _writeFile;

    // The snapshot the next new best is copied into, and those the first best of each mode takes.
    private readonly Stack<RunSnapshot> _reserve = new(PlayedModes.Length);
    private RunSnapshot _spare = new(ReservedEvents);
    private byte[] _file = new byte[ReplayFormat.MaxBytesOf(ReservedEvents)];
    private int _fileLength;
    private byte[]? _newBest;

    public BestRuns(string? folder, Log log)
    {
        _folder = folder;
        _log = log;
        _writeFile = stream => stream.Write(_file, 0, _fileLength);
        foreach (var _ in PlayedModes)
        {
            _reserve.Push(new RunSnapshot(ReservedEvents));
        }
    }

    /// <summary>The replay file of the run just offered when it set a new best of its mode; otherwise null. Made when first asked for.</summary>
    public byte[]? NewBest => _fileLength == 0 ? null : _newBest ??= _file.AsSpan(0, _fileLength).ToArray();

    /// <summary>Where the best run of a mode is kept; null without a folder.</summary>
    public string? PathOf(GameModeTypes mode) =>
        _folder is null ? null : Path.Combine(_folder, "best-" + GameModeManager.GetGameModeName(mode).ToLowerInvariant() + Extension);

    /// <summary>The best run of a mode kept so far, or null.</summary>
    public Replay? BestOf(GameModeTypes mode) => Best(mode)?.Replay;

    /// <summary>Keeps the recorder's last run when it beats the best of its mode; only then is it copied.</summary>
    public void OfferLastRun(RunRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ClearNewBest();
        if (recorder.LastScore > (Best(recorder.LastMode)?.Score ?? 0) && recorder.CopyLastRunTo(_spare))
        {
            Keep();
        }
    }

    /// <summary>Keeps the run when it beats the best of its mode (a first run with points beats none).</summary>
    public void Offer(Replay run)
    {
        ArgumentNullException.ThrowIfNull(run);
        ClearNewBest();
        if (run.Score > (Best(run.Mode)?.Score ?? 0))
        {
            _spare.CopyFrom(run);
            Keep();
        }
    }

    private RunSnapshot? Best(GameModeTypes mode)
    {
        if (!_best.TryGetValue(mode, out var best))
        {
            best = Load(mode);
            _best[mode] = best;
        }

        return best;
    }

    private void ClearNewBest()
    {
        _fileLength = 0;
        _newBest = null;
    }

    /// <summary>The spare snapshot becomes the best of its mode and the one it replaces the next spare.</summary>
    private void Keep()
    {
        var run = _spare;
        var needed = ReplayFormat.MaxBytesOf(run.Events.Length);
        if (_file.Length < needed)
        {
            _file = new byte[Math.Max(needed, 2 * _file.Length)];
        }

        _fileLength = ReplayFormat.Write(run, _file);
        _spare = _best.GetValueOrDefault(run.Mode) ?? (_reserve.TryPop(out var reserved) ? reserved : new RunSnapshot(run.Capacity));
        _best[run.Mode] = run;
        if (PathOf(run.Mode) is not { } path)
        {
            return;
        }

        try
        {
            AtomicFile.Write(path, _writeFile);
            _log.Info($"A new best {GameModeManager.GetGameModeName(run.Mode)} run, score {run.Score}, kept in {path}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The best {GameModeManager.GetGameModeName(run.Mode)} run could not be kept in {path}: {ex.Message}");
        }
    }

    private RunSnapshot? Load(GameModeTypes mode)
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
            var kept = new RunSnapshot();
            kept.CopyFrom(ReplayFormat.Read(bytes));
            return kept;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ReplayFormatException)
        {
            _log.Warning($"The kept best run {path} cannot be read and is ignored: {ex.Message}");
            return null;
        }
    }
}
