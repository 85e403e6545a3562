/*
 * Lets one task apply 3,000 prepared writes to a `Board` while three tasks read it, then checks
 * the answers afterwards on one thread. Each read keeps the board's version from just before and
 * just after it. The replay applies the same writes one at a time to a sorted list and strikes off
 * a read once its answer fits a version in that window. This rests on `Version` starting at 0 and
 * going up by one for each `Put`. Answers are compared as text, so `Answer` and `Expected` must
 * format them alike.
 */
using FlumboozleBirds.Backend;
using FlumboozleBirds.Backend.Ranking;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>
/// Board reads take no lock while one writer moves rows. Every page a reader gets must be exactly the page of some
/// state the board passed through while the read ran: the reference model replays the writes to check it.
/// </summary>
public sealed class BoardTests
{
    private const int Players = 1_100;
    private const int Writes = 3_000;

    [Theory]
    [InlineData(1, "around player")]
    [InlineData(2, "from a position")]
    [InlineData(3, "find")]
    public async Task Reads_during_writes_see_a_state_the_board_passed_through(int seed, string kind)
    {
        var random = new Random(seed);
        var initial = Enumerable.Range(1, Players).Select(id => new RankedValue(random.Next(1_000) * 10_000, random.Next(50), id)).ToList();
        // Each write gives a player a value no row has had, so every write changes the board.
        var writes = Enumerable.Range(0, Writes)
            .Select(step => new RankedValue(random.Next(1_000) * 10_000 + step + 1, step, random.Next(1, Players + 1))).ToList();
        var board = new Board([.. initial.Order()]);
        var reads = new List<Read>();

        // Holds the writer back until a reader is running, or the writes could be over before the
        // first read.
        using var writing = new ManualResetEventSlim();
        var writer = Task.Run(() =>
        {
            writing.Wait();
            foreach (var row in writes)
                board.Put(row);
        });
        var readers = Enumerable.Range(0, 3).Select(r => Task.Run(() =>
        {
            // `Random` is not safe to share between threads, so each reader has its own.
            var own = new Random(seed * 10 + r);
            var seen = new List<Read>();
            writing.Set();
            while (!writer.IsCompleted)
            {
                // The start can be as high as 1,104 on a board of 1,100 rows, so pages beginning
                // at or past the end are asked for too.
                var ask = new Ask(kind, own.Next(1, Players + 1), own.Next(Players + 5), own.Next(1, 12));
                // Must be read before the answer, and the second version after it, or the window
                // might miss the state the answer came from.
                var before = board.Version;
                var answer = Answer(board, ask);
                seen.Add(new Read(ask, before, board.Version, answer));
            }
            return seen;
        })).ToArray();
        await writer;
        foreach (var seen in await Task.WhenAll(readers))
            reads.AddRange(seen);

        var model = initial.Order().ToList();
        var unmatched = new HashSet<Read>(reads);
        for (var version = 0L; version <= Writes; version++)
        {
            // The filter runs as the loop advances, so a read already struck off is not worked out
            // again.
            foreach (var read in reads.Where(r => r.Before <= version && version <= r.After && unmatched.Contains(r)))
            {
                if (read.Answer == Expected(model, read.Ask))
                    unmatched.Remove(read);
            }
            if (version < Writes)
            {
                var row = writes[(int)version];
                model.RemoveAll(old => old.PlayerId == row.PlayerId);
                // The new value is not in the list, so the search returns the complement of the
                // place where it belongs. The player's old row has to go first to keep one row per
                // player.
                model.Insert(~model.BinarySearch(row), row);
            }
        }

        // With no reads at all the next check would pass without having tested anything.
        Assert.NotEmpty(reads);
        Assert.Empty(unmatched.Select(r => $"{r.Ask} between versions {r.Before} and {r.After} answered {r.Answer}"));
    }

    private static string Answer(Board board, Ask ask) => ask.Kind switch
    {
        "find" => board.Find(ask.PlayerId) is { } found ? $"{found.Position}:{found.Row}" : "none",
        _ => Paged(board, ask),
    };

    private static string Paged(Board board, Ask ask)
    {
        var rows = new RankedValue[ask.Max];
        var (start, total, hasEntry, count) = board.Page(ask.PlayerId, ask.Kind == "around player", ask.Start, rows);
        return Describe((start, total, hasEntry, rows[..count].ToList()));
    }

    /// <summary>The same answer worked out on the reference model: a plain sorted list.</summary>
    private static string Expected(List<RankedValue> model, Ask ask)
    {
        var position = model.FindIndex(r => r.PlayerId == ask.PlayerId);
        if (ask.Kind == "find")
            return position < 0 ? "none" : $"{position}:{model[position]}";
        // The player sits in the middle, but the page is shifted to stay full at the end: position
        // 1,099 of 1,100 with 10 rows gives 1,095, clamped to 1,090. A player without a row gets
        // the top of the board.
        var start = ask.Kind == "around player"
            ? position < 0 ? 0 : Math.Clamp(position - (ask.Max - 1) / 2, 0, Math.Max(0, model.Count - ask.Max))
            : ask.Start;
        return Describe((start, model.Count, position >= 0, model.Skip(start).Take(ask.Max).ToList()));
    }

    /// <summary>
    /// Two lists with the same rows are not equal as objects, so the page is turned into text
    /// before it is compared.
    /// </summary>
    private static string Describe((int Start, int Total, bool PlayerHasEntry, List<RankedValue> Rows) page) =>
        $"{page.Start}/{page.Total}/{page.PlayerHasEntry}: {string.Join(", ", page.Rows)}";

    private sealed record Ask(string Kind, long PlayerId, int Start, int Max);

    private sealed record Read(Ask Ask, long Before, long After, string Answer);
}
