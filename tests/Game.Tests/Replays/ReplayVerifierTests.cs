/*
 * Hands replay files to GameReplayVerifier and checks the verdict: an honest run is replayed to
 * its score, while edited, foreign or unreadable files are refused with a short reason instead of
 * an exception. The tests derive their files from one recorded run, Honest, by copying it with
 * changes and writing it again, or by altering the written bytes. Only cancellation is expected to
 * leave Verify as an exception.
 */
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.ReplayVerifier;

namespace FlumboozleBirds.Game.Tests.Replays;

/// <summary>The server's check of posted runs: an honest run replays to its score, an edited one does not pass.</summary>
public sealed class ReplayVerifierTests
{
    /// <summary>
    /// Static and lazy, so the run is played once although xUnit creates a new instance of the
    /// class for each test. Edits must work on copies, since the tests share this value.
    /// </summary>
    private static readonly Lazy<RecordedRun> Honest = new(() => RecordedRun.Play(7));

    private readonly GameReplayVerifier _verifier = new(GameFixture.DefaultContentDirectory);

    [Fact]
    public void An_honest_run_is_replayed_to_its_score_in_its_mode()
    {
        var run = Honest.Value.Replay;

        var verdict = _verifier.Verify(ReplayFormat.Write(run), CancellationToken.None);

        Assert.True(verdict.Replayed, verdict.Refusal);
        Assert.Equal("Arcade", verdict.Mode);
        Assert.Equal(run.Score, verdict.Score);
        Assert.Null(verdict.Refusal);
    }

    /// <summary>
    /// The cut-short case drops the last 90 frames and the inputs after them but keeps the score,
    /// so the file is consistent in itself and claims a result its frames do not match.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>> Forgeries => new()
    {
        { "one tap moved", MoveOneTap },
        { "the score raised", r => r with { Score = r.Score + 5 } },
        { "another seed", r => r with { Seed = r.Seed + 1 } },
        { "the run cut short", r => r with { Frames = r.Frames - 90, Events = [.. r.Events.Where(e => e.Frame <= r.Frames - 90)] } },
        { "an arcade run passed off as a stage", r => r with { Mode = GameModeTypes.Stage, Stage = 0 } },
    };

    /// <summary>Each forgery is written with a fresh checksum, as a forger would: only replaying it can tell.</summary>
    [Theory]
    [MemberData(nameof(Forgeries))]
    public void An_edited_run_written_with_a_fitting_checksum_is_refused(string forgery, Func<Replay, Replay> edit)
    {
        var forged = edit(Honest.Value.Replay);

        var verdict = _verifier.Verify(ReplayFormat.Write(forged), CancellationToken.None);

        Assert.False(verdict.Replayed, $"{forgery} passed as replayed to {verdict.Score}");
        Assert.False(string.IsNullOrWhiteSpace(verdict.Refusal), forgery);
        // Refusals are held to one line, here and in the test for other content.
        Assert.DoesNotContain('\n', verdict.Refusal!);
    }

    [Fact]
    public void A_replay_of_other_content_says_so_in_one_line()
    {
        // Flipping the lowest bit gives a different version whatever the current one is. Write
        // then adds a checksum that fits, so the version is what gets refused.
        var other = Honest.Value.Replay with { ContentVersion = Honest.Value.Replay.ContentVersion ^ 1 };

        var verdict = _verifier.Verify(ReplayFormat.Write(other), CancellationToken.None);

        Assert.False(verdict.Replayed);
        Assert.Contains("other game content", verdict.Refusal);
        Assert.DoesNotContain('\n', verdict.Refusal!);
    }

    /// <summary>
    /// The last row calls EditedScoreByte, so building this data plays the honest run if nothing
    /// has done so yet.
    /// </summary>
    public static TheoryData<string, byte[]> Unreadable => new()
    {
        { "nothing", [] },
        { "text", "hello, server"u8.ToArray() },
        { "an edit the checksum catches", EditedScoreByte() },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_refused_without_throwing(string what, byte[] file)
    {
        var verdict = _verifier.Verify(file, CancellationToken.None);

        Assert.False(verdict.Replayed, what);
        Assert.False(string.IsNullOrWhiteSpace(verdict.Refusal), what);
    }

    [Fact]
    public void A_cancelled_check_stops_with_the_token()
    {
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        // ThrowsAny accepts subclasses such as TaskCanceledException; the token is cancelled
        // before the check begins.
        Assert.ThrowsAny<OperationCanceledException>(() => _verifier.Verify(ReplayFormat.Write(Honest.Value.Replay), cancelled.Token));
    }

    private static Replay MoveOneTap(Replay run)
    {
        // Pairs inputs with their index in the full list before filtering, because the index among
        // the taps alone would point at the wrong entry once other inputs lie between them.
        var taps = run.Events.Select((e, i) => (e, i)).Where(p => p.e.Input == ReplayInput.Tap).ToList();
        // Takes the middle tap, for example number 10 of 21 counted from zero, and moves it 12
        // frames later. Sorting again keeps the file in frame order, so the moved tap is the only
        // difference.
        var (tap, index) = taps[taps.Count / 2];
        var events = run.Events.ToArray();
        events[index] = tap with { Frame = tap.Frame + 12 };
        return run with { Events = [.. events.OrderBy(e => e.Frame)] };
    }

    private static byte[] EditedScoreByte()
    {
        var file = ReplayFormat.Write(Honest.Value.Replay);
        // Flips one bit after writing, so the stored checksum no longer fits.
        file[20] ^= 0x02;
        return file;
    }
}
