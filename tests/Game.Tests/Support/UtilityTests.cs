/*
 * Exercises the helpers in Utility and EE and the ObjectStartInfoTracker component. Text helpers
 * are called directly, while those that work on objects or the clock get a HeadlessHost of their
 * own. EE.App_SlowMotion is static and so outlives a host, which is why the slow motion test runs
 * until the flag is false again.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Randomness;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Tests.Support;

public class UtilityTests
{
    private static readonly int[] AllButTheException = [0, 1, 3, 4];

    /// <summary>
    /// Only the space character goes; tabs and line breaks stay, as the second and third cases
    /// show.
    /// </summary>
    [Theory]
    [InlineData(" 12 ; 34 ", "12;34")]
    [InlineData("a\tb c", "a\tbc")]
    [InlineData("line\n one", "line\none")]
    [InlineData("", "")]
    public void Removing_white_space_drops_spaces_only(string text, string expected) =>
        Assert.Equal(expected, Utility.RemoveWhiteSpaceFromString(text));

    [Fact]
    public void A_random_integer_with_an_exception_skips_it_and_reaches_the_top_through_the_shift()
    {
        var random = new SeededRandom(7);
        var counts = new int[5];
        for (var i = 0; i < 4000; i++)
        {
            // The top, 5, is exclusive and 2 is left out, so 4000 draws over 0, 1, 3 and 4 give
            // about 1000 each, with 15% allowed either way. Merely turning a drawn 2 into a 3
            // would give 3 about 1600 and fail. The fixed seed makes the counts repeatable.
            counts[Utility.GetRandomIntWithException(random, 0, 5, 2)]++;
        }

        Assert.Equal(0, counts[2]);
        Assert.All(AllButTheException, v => Assert.InRange(counts[v], 850, 1150));
    }

    [Fact]
    public void Child_components_skip_switched_off_children_unless_asked()
    {
        var host = new HeadlessHost();
        var parent = host.Scene.CreateObject("Parent");
        var drawings = new List<ShapeDrawing>();
        for (var i = 0; i < 3; i++)
        {
            drawings.Add(host.Scene.CreateObject($"Child{i}", parent).AddComponent(new ShapeDrawing()));
        }

        // Switching off the middle child shows that the others keep their order and leave no gap.
        drawings[1].SceneObject.SetActive(false);

        var active = new List<ShapeDrawing?>();
        Utility.AssignChildrenComponentToList(parent, active, getInactiveObject: false);
        Assert.Equal([drawings[0], drawings[2]], active);

        // Has no ShapeDrawing, so in the second list it stands as null rather than being skipped.
        // It is created after the first check and affects only the second.
        host.Scene.CreateObject("Plain", parent);

        var all = new List<ShapeDrawing?>();
        Utility.AssignChildrenComponentToList(parent, all, getInactiveObject: true);
        Assert.Equal([drawings[0], drawings[1], drawings[2], null], all);
    }

    [Fact]
    public void Child_lists_report_a_missing_parent_or_list_and_leave_the_list_alone()
    {
        var sink = new MemoryLogSink();
        var log = new Log();
        log.AddSink(sink);
        var host = new HeadlessHost(log: log);
        // Starts with one entry, so clearing the list and adding to it would both show.
        var list = new List<ShapeDrawing?> { null };

        Utility.AssignChildrenComponentToList(null, list, true);
        Utility.AssignChildrenComponentToList<ShapeDrawing>(host.Scene.CreateObject("Parent"), null, true);

        Assert.Single(list);
        Assert.Equal(2, sink.AtLeast(LogLevel.Error).Count());
        Assert.Contains(sink.Entries, e => e.Message == Utility.MissingListMessage);
    }

    /// <summary>
    /// The top limit is 960 less half the height, and the bottom is its mirror lowered by a fifth
    /// of that half. For height 100: 960 - 50 = 910 and -(910 + 10) = -920, a band of 1830. For
    /// 1920 the top is 0 and the bottom -192.
    /// </summary>
    [Theory]
    [InlineData(100f, 910f, -920f)]
    [InlineData(1920f, 0f, -192f)]
    public void The_vertical_band_mirrors_the_top_limit_with_a_fifth_to_spare(float height, float top, float bottom)
    {
        var host = new HeadlessHost();
        var bird = host.Scene.CreateObject("Bird");
        bird.AddComponent(new ShapeDrawing()).AddRectangle(Vector2.Zero, new Vector2(50f, height), Color.White);

        EE.CalcPosYLimitation(bird, out var resultTop, out var resultBottom, out var movable);

        Assert.Equal(top, resultTop, 3);
        Assert.Equal(bottom, resultBottom, 3);
        Assert.Equal(MathF.Abs(top) + MathF.Abs(bottom), movable, 3);
    }

    [Fact]
    public void The_start_tracker_restores_every_local_value()
    {
        var host = new HeadlessHost();
        var obj = host.Scene.CreateObject("Thing");
        obj.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        obj.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        // No frame runs between adding the tracker and the changes below, so it must record the
        // values as it is added.
        var tracker = obj.AddComponent(new ObjectStartInfoTracker());

        obj.Transform.LocalPosition = new Vector3(-5f, 9f, 0f);
        obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, -80f);
        obj.Transform.LocalScale = Vector3.One * 0.2f;
        tracker.ResetAllLocalStat();

        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(0f, 0f, 30f), obj.Transform.LocalEulerAngles);
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.Transform.LocalScale);
    }

    /// <summary>
    /// Some Unicode-aware checks would accept "ä", and a regular expression ending in $ would
    /// accept "abc\n", since $ also matches before a final line break. An empty text counts as not
    /// alphanumeric.
    /// </summary>
    [Theory]
    [InlineData("abc123", true)]
    [InlineData("abc 123", false)]
    [InlineData("", false)]
    [InlineData("äbc", false)]
    [InlineData("abc\n", false)]
    [InlineData("\nabc", false)]
    public void Alphanumeric_means_ascii_letters_and_digits(string text, bool expected) =>
        Assert.Equal(expected, Utility.IsAlphaNumeric(text));

    [Fact]
    public void Slow_motion_holds_the_time_scale_for_its_slowed_wait()
    {
        var host = new HeadlessHost();
        var owner = host.Scene.CreateObject("Owner").AddComponent(new ObjectStartInfoTracker());
        // The tracker is here only as a component to run the sequence on. At half speed a wait of
        // 1 second takes 2 seconds of host time, which the 2.1 seconds advanced below cover.
        owner.StartSequence("slow", EE.ActivateSlowMotion(host.Scene.Clock, 0.5f, 1f, 0.2f));

        host.AdvanceSeconds(0.25f);
        Assert.True(EE.App_SlowMotion);
        Assert.Equal(0.5f, host.Scene.Clock.TimeScale);

        host.AdvanceSeconds(2.1f);
        Assert.False(EE.App_SlowMotion);
        Assert.Equal(1f, host.Scene.Clock.TimeScale);
    }
}
