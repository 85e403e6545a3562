/*
 * Checks the queue that carries callbacks from any thread to the thread running the frames. Post
 * only stores a callback, and a later RunFrame on the test's own thread runs those stored so far.
 * A callback that throws is logged without stopping the rest, and one posted during a frame waits
 * for the next.
 */
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Threading;

public class MainThreadCallbacksTests
{
    private readonly Rig _rig = new();

    [Fact]
    public void Posts_from_other_threads_run_on_the_next_frame_on_the_frame_thread_in_order()
    {
        const int threads = 4;
        const int perThread = 250;
        // A plain list is enough here, because the workers only post; the adding happens later, on
        // the frame thread.
        var ran = new List<(int Thread, int Index, int On)>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (var i = 0; i < perThread; i++)
            {
                // The callbacks run after the loop has ended, and a for loop has a single i for
                // all its turns, so without this copy each of them would record 250.
                var index = i;
                _rig.Scene.MainThread.Post(() => ran.Add((t, index, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        Assert.Empty(ran);
        Assert.Equal(threads * perThread, _rig.Scene.MainThread.PendingCount);

        _rig.RunFrame();

        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.On));
        for (var t = 0; t < threads; t++)
        {
            // Order is checked for each thread by itself, since posts from different threads may
            // interleave in any way.
            Assert.Equal(Enumerable.Range(0, perThread), ran.Where(r => r.Thread == t).Select(r => r.Index));
        }

        Assert.Equal(0, _rig.Scene.MainThread.PendingCount);
    }

    [Fact]
    public async Task An_answer_from_a_task_is_handed_to_the_frame()
    {
        string? answer = null;
        await Task.Run(() => _rig.Scene.MainThread.Post(() => answer = "ready"));
        // The task has finished, but its post must still wait for a frame.
        Assert.Null(answer);

        _rig.RunFrame();

        Assert.Equal("ready", answer);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_run()
    {
        var ran = new List<int>();
        _rig.Scene.MainThread.Post(() => ran.Add(1));
        _rig.Scene.MainThread.Post(() => throw new InvalidOperationException("callback broke"));
        _rig.Scene.MainThread.Post(() => ran.Add(3));

        _rig.RunFrame();

        Assert.Equal([1, 3], ran);
        Assert.Contains("callback broke", Assert.Single(_rig.Errors));
    }

    [Fact]
    public void A_callback_posted_by_a_callback_waits_for_the_next_frame()
    {
        var ran = new List<string>();
        _rig.Scene.MainThread.Post(() =>
        {
            ran.Add("outer");
            _rig.Scene.MainThread.Post(() => ran.Add("inner"));
        });

        _rig.RunFrame();
        Assert.Equal(["outer"], ran);

        _rig.RunFrame();
        Assert.Equal(["outer", "inner"], ran);
    }
}
