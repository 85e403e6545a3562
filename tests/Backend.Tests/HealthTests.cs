/*
 * Uses a second SQLite connection that holds the write lock to see how the health endpoints and
 * later writes behave. `health` must keep answering 200, while `health/ready` must turn to 503 and
 * come back once the lock is gone. Closing that connection is what releases the lock, so the order
 * of the requests around its block matters.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace FlumboozleBirds.Tests.Backend;

/// <summary>Liveness stays cheap; readiness fails while the database cannot take a write, and recovers after.</summary>
public sealed class HealthTests : IDisposable
{
    /// <summary>
    /// The short timeout bounds how long a readiness check waits for the lock, and so how long
    /// these tests take.
    /// </summary>
    private readonly LoopbackServer _server = new(new Dictionary<string, string?> { ["Server:ReadinessTimeoutSeconds"] = "1" });

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task Readiness_fails_while_another_connection_holds_the_write_lock_and_liveness_does_not()
    {
        using var http = _server.NewHttp();
        using var before = await http.GetAsync("health/ready");

        HttpResponseMessage whileLocked, liveWhileLocked;
        // Without pooling, leaving the block closes the connection for real, which rolls back its
        // open transaction and frees the lock.
        using (var other = new SqliteConnection($"Data Source={_server.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // Takes the write lock at once without writing anything. A plain `BEGIN` would take no
            // lock until its first statement.
            hold.CommandText = "BEGIN IMMEDIATE;";
            hold.ExecuteNonQuery();
            whileLocked = await http.GetAsync("health/ready");
            liveWhileLocked = await http.GetAsync("health");
        }
        using var after = await http.GetAsync("health/ready");

        Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, whileLocked.StatusCode);
        Assert.Contains("\"error\":\"NotReady\"", await whileLocked.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, liveWhileLocked.StatusCode);
        Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        Assert.Equal("{\"status\":\"ready\",\"titleId\":\"FlumboozleBirds\"}", await after.Content.ReadAsStringAsync());
        whileLocked.Dispose();
        liveWhileLocked.Dispose();
    }

    [Fact]
    public async Task A_write_after_the_lock_is_released_goes_through()
    {
        var (client, _) = await _server.NewGuestAsync();
        using var http = _server.NewHttp();
        using (var other = new SqliteConnection($"Data Source={_server.DatabasePath};Pooling=False"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN IMMEDIATE;";
            hold.ExecuteNonQuery();
            // This answer is not checked. It makes a readiness check run into the lock, so that
            // the write below would show if a failed check left something blocked.
            using var _ = await http.GetAsync("health/ready");
        }

        // Sent straight after the lock is released, with no pause or retry.
        var write = await client.UpdateUserDataAsync(new Dictionary<string, string> { ["StageModeData"] = "1;2" });

        Assert.True(write.IsSuccess, write.Error?.Report);
    }
}
