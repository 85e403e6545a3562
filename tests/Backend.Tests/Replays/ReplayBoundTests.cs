using FlumboozleBirds.Game.Replays;

namespace FlumboozleBirds.Tests.Backend.Replays;

/// <summary>
/// The server's own verifier takes replay files up to the largest the format holds: a file of that size reaches the
/// reader, which says what is wrong with it, and one byte more is refused as too large before anything reads it.
/// </summary>
public sealed class ReplayBoundTests : IDisposable
{
    private const string AllTime = "Arcade_BestScore_AllTime";

    private readonly LoopbackServer _server = new();

    public void Dispose() => _server.Dispose();

    [Theory]
    [InlineData(ReplayFormat.MaxBytes, "This is not a replay file.")]
    [InlineData(ReplayFormat.MaxBytes + 1, "it is larger than 262187 bytes")]
    public async Task A_file_at_the_formats_largest_size_is_read_and_one_byte_more_is_refused_as_too_large(int size, string refusal)
    {
        var (player, _) = await _server.NewGuestAsync("Edge");

        var answer = (await player.PostStatisticsAsync([new(AllTime, 5)], Convert.ToBase64String(new byte[size]))).Value;

        Assert.Equal(refusal, answer.ReplayRefusal);
        Assert.False(answer.Statistics[0].Verified);
    }
}
