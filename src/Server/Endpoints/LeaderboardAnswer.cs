using System.Text.Json;
using FlumboozleBirds.Backend.Ranking;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Server.Endpoints;

/// <summary>
/// Writes a board page as the wire's <see cref="LeaderboardResponse"/>, byte for byte, straight from the rows as the
/// backend reads them: no entry objects, lists or answer object on the way, since every game asks for pages all the time.
/// One per thread; it holds its request only from the page's header to <see cref="FinishAsync"/>, with no await between.
/// </summary>
internal sealed class LeaderboardAnswer : ILeaderboardPageVisitor
{
    private static readonly JsonEncodedText Statistic = JsonEncodedText.Encode("statistic");
    private static readonly JsonEncodedText PeriodStart = JsonEncodedText.Encode("periodStart");
    private static readonly JsonEncodedText ResetsAt = JsonEncodedText.Encode("resetsAt");
    private static readonly JsonEncodedText TotalEntries = JsonEncodedText.Encode("totalEntries");
    private static readonly JsonEncodedText PlayerHasEntry = JsonEncodedText.Encode("playerHasEntry");
    private static readonly JsonEncodedText Entries = JsonEncodedText.Encode("entries");
    private static readonly JsonEncodedText Position = JsonEncodedText.Encode("position");
    private static readonly JsonEncodedText PlayerId = JsonEncodedText.Encode("playerId");
    private static readonly JsonEncodedText DisplayName = JsonEncodedText.Encode("displayName");
    private static readonly JsonEncodedText StatValue = JsonEncodedText.Encode("statValue");
    private static readonly JsonEncodedText Verified = JsonEncodedText.Encode("verified");

    [ThreadStatic]
    private static LeaderboardAnswer? _threadAnswer;

    private HttpContext? _context;
    private Utf8JsonWriter? _writer;

    private LeaderboardAnswer()
    {
    }

    /// <summary>The thread's answer, for one page of <paramref name="context"/>; nothing is written until the page is read.</summary>
    public static LeaderboardAnswer For(HttpContext context)
    {
        var answer = _threadAnswer ??= new LeaderboardAnswer();
        answer._context = context;
        return answer;
    }

    public void Header(string statistic, DateTimeOffset periodStart, DateTimeOffset? resetsAt, int totalEntries, bool playerHasEntry, int rowCount)
    {
        var writer = _writer = AnswerWriter.Start(_context!);
        writer.WriteStartObject();
        writer.WriteString(Statistic, statistic);
        writer.WriteString(PeriodStart, periodStart);
        if (resetsAt is { } at)
            writer.WriteString(ResetsAt, at);
        else
            writer.WriteNull(ResetsAt);
        writer.WriteNumber(TotalEntries, totalEntries);
        writer.WriteBoolean(PlayerHasEntry, playerHasEntry);
        writer.WriteStartArray(Entries);
    }

    public void Row(int position, long playerId, string displayName, long statValue, bool verified)
    {
        var writer = _writer!;
        writer.WriteStartObject();
        writer.WriteNumber(Position, position);
        writer.WriteNumber(PlayerId, playerId);
        writer.WriteString(DisplayName, displayName);
        writer.WriteNumber(StatValue, statValue);
        writer.WriteBoolean(Verified, verified);
        writer.WriteEndObject();
    }

    /// <summary>Closes the page and sends it; lets go of the request whatever happened.</summary>
    public Task FinishAsync()
    {
        var (context, writer) = (_context!, _writer);
        (_context, _writer) = (null, null);
        if (writer is null)
            throw new InvalidOperationException("No page was read.");
        writer.WriteEndArray();
        writer.WriteEndObject();
        return AnswerWriter.Finish(context, writer);
    }

    /// <summary>Lets go of a request whose page could not be read; nothing was written for it.</summary>
    public void Abandon()
    {
        if (_writer is { } writer)
            AnswerWriter.Release(writer);
        (_context, _writer) = (null, null);
    }
}
