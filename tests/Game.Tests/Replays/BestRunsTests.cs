/*
 * Checks how the best run of each mode is chosen, written to its file and read back. A test offers
 * made-up replays to a BestRuns and looks at NewBest, which holds the written bytes of the last
 * offer if it was kept and is null otherwise. A second BestRuns on the same temporary folder
 * stands for the next game and knows only what the files hold.
 */
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Game.Tests.Replays;

public sealed class BestRunsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _logged = new();
    private readonly Log _log = new();

    public BestRunsTests() => _log.AddSink(_logged);

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only mode and score vary, as they alone decide whether a run is kept.
    /// </summary>
    private static Replay Run(GameModeTypes mode, int score) => new(1, 9, mode, 0, false, score, 600, [new(10, ReplayInput.Tap)]);

    // Scores offered in turn, and after each whether it was kept as the new best.
    [Theory]
    [InlineData(new[] { 5, 3, 5, 8 }, "kept - - kept")]
    [InlineData(new[] { 0, -2, 1 }, "- - kept")]
    public void Only_a_run_that_beats_the_best_of_its_mode_is_kept_and_posted(int[] scores, string expected)
    {
        var best = new BestRuns(_folder.Path, _log);

        // Select is lazy, so the offers are made one by one, in order, when the string is joined
        // below.
        var kept = scores.Select(score =>
        {
            best.Offer(Run(GameModeTypes.Arcade, score));
            return best.NewBest is null ? "-" : "kept";
        });

        Assert.Equal(expected, string.Join(' ', kept));
    }

    [Fact]
    public void The_best_of_each_mode_is_kept_in_its_own_file_and_read_back_by_the_next_game()
    {
        var first = new BestRuns(_folder.Path, _log);
        first.Offer(Run(GameModeTypes.Arcade, 12));
        first.Offer(Run(GameModeTypes.Stage, 4));

        var next = new BestRuns(_folder.Path, _log);

        Assert.Equal(12, next.BestOf(GameModeTypes.Arcade)!.Score);
        Assert.Equal(4, next.BestOf(GameModeTypes.Stage)!.Score);
        Assert.Equal(["best-arcade.fbreplay", "best-stage.fbreplay"], Directory.GetFiles(_folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_damaged_kept_file_is_logged_and_ignored_and_the_next_best_replaces_it()
    {
        var path = new BestRuns(_folder.Path, _log).PathOf(GameModeTypes.Arcade)!;
        // The broken file has to be there before the BestRuns under test is asked for this mode's
        // best.
        File.WriteAllBytes(path, [.. "FBRP"u8, 1, 2, 3]);
        var best = new BestRuns(_folder.Path, _log);

        best.Offer(Run(GameModeTypes.Arcade, 2));

        Assert.Contains(_logged.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read and is ignored", StringComparison.Ordinal));
        // A score of 2 is enough, since an unreadable file counts as no best at all.
        Assert.Equal(2, ReplayFormat.Read(File.ReadAllBytes(path)).Score);
    }

    [Fact]
    public void Without_a_folder_the_best_runs_are_kept_in_memory()
    {
        // A null folder means no files, yet offering and asking for the best work as usual.
        var best = new BestRuns(null, _log);

        best.Offer(Run(GameModeTypes.Arcade, 3));

        Assert.NotNull(best.NewBest);
        Assert.Equal(3, best.BestOf(GameModeTypes.Arcade)!.Score);
    }

    /// <summary>
    /// Spaces the inputs four frames apart and shifts them by score % 3, so runs differ in content
    /// as well as length. Score 20 with 5 inputs gives frames 2, 6, 10, 14 and 18 in a run of 30
    /// frames. No inputs gives an empty list and 10 frames.
    /// </summary>
    private static Replay RunWithInputs(GameModeTypes mode, int score, int inputs) =>
        new(7, score * 31, mode, 0, score % 2 == 0, score, 4 * inputs + 10, [.. Enumerable.Range(0, inputs).Select(i => new ReplayEvent(4 * i + score % 3, (ReplayInput)(i % 2)))]);

    // Each a new best after the one before, with more or fewer inputs than it (past the room made at
    // first, and back), in one mode or switching, so the kept buffers are written over again.
    [Theory]
    [InlineData(new[] { 40, 3000, 7, 1, 2500 }, false)]
    [InlineData(new[] { 5, 0, 1200, 1, 3 }, true)]
    public void Every_new_best_is_written_exactly_however_long_the_run_before_it(int[] inputs, bool switchModes)
    {
        var best = new BestRuns(_folder.Path, _log);
        for (var i = 0; i < inputs.Length; i++)
        {
            var mode = switchModes && i % 2 == 1 ? GameModeTypes.Stage : GameModeTypes.Arcade;
            // Scores go 10, 20, 30 and so on, so each run beats the earlier ones in either mode
            // and is kept.
            var run = RunWithInputs(mode, 10 * (i + 1), inputs[i]);

            best.Offer(run);

            var expected = ReplayFormat.Write(run);
            // The bytes must match in full length too: going from 3000 inputs to 7, anything left
            // over from the longer run would fail here.
            Assert.Equal(expected, best.NewBest);
            Assert.Equal(expected, File.ReadAllBytes(best.PathOf(mode)!));
        }
    }

    [Fact]
    public void A_kept_best_read_back_from_its_file_is_the_run_that_was_offered()
    {
        var run = RunWithInputs(GameModeTypes.Arcade, 12, 1500);
        // A longer run with a lower score is kept first, so the run under test has to replace a
        // bigger file. Each step uses its own BestRuns, leaving the file as the only link between
        // them.
        new BestRuns(_folder.Path, _log).Offer(RunWithInputs(GameModeTypes.Arcade, 11, 2000));
        new BestRuns(_folder.Path, _log).Offer(run);

        var kept = new BestRuns(_folder.Path, _log).BestOf(GameModeTypes.Arcade)!;

        Assert.Equal((run.Seed, run.Score, run.Frames, run.DoubleScoreTurn), (kept.Seed, kept.Score, kept.Frames, kept.DoubleScoreTurn));
        Assert.Equal(run.Events, kept.Events);
    }
}
