/*
 * Checks the host that runs a scene without a window: its fixed step, its ways of running many
 * frames, its one-frame input and its seed. Progress is read from the scene's clock, whose frame
 * count shows exactly how far each call went.
 */
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Hosting;

public class HeadlessHostTests
{
    [Fact]
    public void Frames_run_at_the_fixed_step()
    {
        var host = new HeadlessHost(step: 1f / 16f);

        host.RunFrames(24);

        Assert.Equal(24, host.Scene.Clock.FrameCount);
        // 1/16 is exact in binary, so 24 steps add up to 1.5 with no tolerance needed.
        Assert.Equal(1.5, host.Scene.Clock.Time);
        Assert.Same(host.Scene, Scene.Loaded);
    }

    /// <summary>
    /// A part of a step counts as a whole frame: 0.25 / 0.1 = 2.5 gives 3. The 1/60 rows must not
    /// gain a frame from float rounding.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 60)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 16f, 0.5f, 8)]
    [InlineData(0.1f, 0.25f, 3)]
    public void Advancing_runs_the_frames_that_cover_the_time(float step, float seconds, int frames)
    {
        var host = new HeadlessHost(step: step);

        host.AdvanceSeconds(seconds);

        Assert.Equal(frames, host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void Running_until_a_condition_stops_on_the_frame_it_holds_or_gives_up()
    {
        var host = new HeadlessHost(step: 1f / 16f);

        Assert.True(host.RunUntil(() => host.Scene.Clock.FrameCount == 5));
        Assert.Equal(5, host.Scene.Clock.FrameCount);

        Assert.False(host.RunUntil(() => false, maxSeconds: 1f));
        // The limit of 1 second allows 16 more frames at 1/16 second each, so the count goes from
        // 5 to 21.
        Assert.Equal(21, host.Scene.Clock.FrameCount);
    }

    [Fact]
    public void A_tap_and_typed_text_are_seen_by_the_frame_they_run_and_gone_after()
    {
        var rig = new Rig();
        var seen = new List<string>();
        var probe = rig.AddProbe("reader");
        probe.WhenUpdate = () => seen.Add($"{rig.Scene.InputState.Tap}:{rig.Scene.InputState.Typed}");
        rig.RunFrame();

        rig.Host.Tap();
        rig.Host.Type("abc");
        rig.RunFrame();

        // Four frames are seen, though RunFrame is called only twice, because Tap and Type each
        // run a frame of their own. The last entry shows that neither input lingers.
        Assert.Equal(["False:", "True:", "False:abc", "False:"], seen);
    }

    [Fact]
    public void The_seed_reaches_the_scene_random()
    {
        var first = new HeadlessHost(seed: 42);
        var second = new HeadlessHost(seed: 42);

        Assert.Equal(42, first.Scene.Random.Seed);
        Assert.Equal(first.Scene.Random.Range(0, 1_000_000), second.Scene.Random.Range(0, 1_000_000));
    }
}
