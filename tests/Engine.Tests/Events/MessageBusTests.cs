/*
 * Checks how the bus delivers named messages, runs click actions and steps timed sequences, all
 * seen through lists and counters that the callbacks fill. Each test registers callbacks under one
 * of two owner objects, then sends, clicks or runs frames and compares what was recorded. Frames
 * matter only to delays and sequences, because an immediate send has finished its deliveries when
 * the call returns. xUnit builds a new instance of the class for each test, so the rig and the
 * recorded messages start fresh.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Tests.Scenes;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Tests.Events;

public class MessageBusTests
{
    private readonly Rig _rig = new();
    private readonly object _owner = new();
    private readonly object _other = new();
    private readonly List<Message> _received = [];

    private MessageBus Bus => _rig.Scene.Messages;

    private sealed class FakeButton : IClickSource
    {
        public event Action? Clicked;

        /// <summary>
        /// An event without subscribers is null, so a click after the last action has been taken
        /// away does nothing instead of throwing.
        /// </summary>
        public void Click() => Clicked?.Invoke();
    }

    [Fact]
    public void An_immediate_message_reaches_its_listeners_in_order_with_sender_and_payload()
    {
        var order = new List<string>();
        Bus.AddListener(_owner, "score", m =>
        {
            order.Add("first");
            _received.Add(m);
        });
        Bus.AddListener(_other, "score", _ => order.Add("second"));
        Bus.AddListener(_other, "other", _ => order.Add("wrong"));

        Bus.SendMessage(_other, "score", 42);

        var message = Assert.Single(_received);
        Assert.Equal("score", message.Name);
        Assert.Same(_other, message.Sender);
        Assert.Equal(42, message.Data);
        Assert.Equal(["first", "second"], order);
        Assert.Equal(2, Bus.ListenerCount("score"));
    }

    /// <summary>
    /// A delay of 1 takes 16 frames and 0.5 takes 8, so a frame is 1/16 second. The third row adds
    /// 10 frames at time scale 0, which must use up none of the delay.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 16)]
    [InlineData(0.5f, 0, 8)]
    [InlineData(0.5f, 10, 8)]
    public void A_delayed_message_arrives_after_that_much_game_time(float delay, int pausedFrames, int playingFrames)
    {
        Bus.AddListener(_owner, "later", _received.Add);
        Bus.SendMessage(_owner, "later", "payload", delay);
        Assert.Empty(_received);

        _rig.Scene.Clock.TimeScale = 0f;
        _rig.RunFrames(pausedFrames);
        _rig.Scene.Clock.TimeScale = 1f;
        // Stopping one frame short pins the arrival to an exact frame: with a delay of 0.5, seven
        // frames leave the list empty and the eighth fills it.
        _rig.RunFrames(playingFrames - 1);
        Assert.Empty(_received);

        _rig.RunFrame();
        Assert.Equal("payload", Assert.Single(_received).Data);
        _rig.RunFrames(20);
        Assert.Single(_received);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_rest_still_hear()
    {
        // The throwing listener is registered first, so the second is reached only if the bus
        // catches the exception. If it escaped from SendMessage, the test would end there.
        Bus.AddListener(_owner, "ping", _ => throw new InvalidOperationException("listener broke"));
        Bus.AddListener(_other, "ping", _received.Add);

        Bus.SendMessage(_owner, "ping");

        Assert.Single(_received);
        Assert.Contains("listener broke", Assert.Single(_rig.Errors));
    }

    [Fact]
    public void A_click_action_runs_on_every_click_until_its_owner_is_removed()
    {
        var button = new FakeButton();
        var clicks = new List<string>();
        Bus.AddClickEvent(_owner, button, () => clicks.Add("owner"));
        Bus.AddClickEvent(_other, button, () => clicks.Add("other"));

        button.Click();
        Bus.RemoveAllListenersFrom(_owner);
        button.Click();

        Assert.Equal(["owner", "other", "other"], clicks);
    }

    /// <summary>
    /// Endless on purpose: it stops only when the bus stops stepping it. The number is recorded
    /// before the wait, so tick 0 needs no time to pass and each later tick needs 0.25 seconds, or
    /// 4 frames.
    /// </summary>
    private static IEnumerator<Wait> Ticker(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return Wait.Seconds(0.25f);
        }
    }

    [Fact]
    public void A_timed_sequence_runs_until_its_id_is_ended()
    {
        var ticks = new List<int>();
        var id = Bus.BeginTimedSequence(_owner, Ticker(ticks));
        var otherTicks = new List<int>();
        var otherId = Bus.BeginTimedSequence(_owner, Ticker(otherTicks));
        Assert.NotEqual(id, otherId);

        _rig.RunFrames(8);
        Bus.EndTimedSequence(id);
        _rig.RunFrames(8);

        // Tick 0 comes at the start and the first 8 frames bring 1 and 2. The next 8 bring 3 and
        // 4, but only to the sequence that was not ended, although both have the same owner.
        Assert.Equal([0, 1, 2], ticks);
        Assert.Equal([0, 1, 2, 3, 4], otherTicks);
        // Ending an id that has already ended must not throw.
        Bus.EndTimedSequence(id);
    }

    [Fact]
    public void Removing_an_owner_takes_away_its_listeners_clicks_and_timed_sequences_and_no_one_else_s()
    {
        var button = new FakeButton();
        var heard = new List<string>();
        var ownerTicks = new List<int>();
        var otherTicks = new List<int>();
        Bus.AddListener(_owner, "news", _ => heard.Add("owner"));
        Bus.AddListener(_other, "news", _ => heard.Add("other"));
        Bus.AddClickEvent(_owner, button, () => heard.Add("owner click"));
        Bus.BeginTimedSequence(_owner, Ticker(ownerTicks));
        Bus.BeginTimedSequence(_other, Ticker(otherTicks));

        Bus.RemoveAllListenersFrom(_owner);
        Bus.SendMessage(_owner, "news");
        button.Click();
        _rig.RunFrames(4);

        Assert.Equal(["other"], heard);
        Assert.Equal(1, Bus.ListenerCount("news"));
        // The owner is removed before any frame runs, yet tick 0 is there, because beginning a
        // sequence runs it at once up to its first wait.
        Assert.Equal([0], ownerTicks);
        Assert.Equal([0, 1], otherTicks);
    }

    [Fact]
    public void Sending_in_steady_play_allocates_nothing()
    {
        var heard = 0;
        Bus.AddListener(_owner, "flap", _ => heard++);
        Bus.AddListener(_other, "flap", _ => heard++);
        // The first send may allocate for one-time work such as compiling the path, so it stays
        // outside the measurement. The payloads are strings because a number passed as an object
        // would be boxed and counted.
        Bus.SendMessage(_owner, "flap", "warm");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Bus.SendMessage(_owner, "flap", "text");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm send and 100 measured ones, each heard by two listeners: 101 × 2 = 202.
        Assert.Equal(202, heard);
    }

    [Fact]
    public void A_message_sent_by_a_listener_is_delivered_inside_the_first_and_each_hears_its_own()
    {
        var order = new List<string>();
        Bus.AddListener(_owner, "outer", m =>
        {
            order.Add("outer");
            Bus.SendMessage(_owner, "inner", "nested");
            order.Add("outer done");
        });
        Bus.AddListener(_other, "outer", m => order.Add($"outer 2:{m.Data}"));
        Bus.AddListener(_other, "inner", m => order.Add($"inner:{m.Data}"));

        Bus.SendMessage(_owner, "outer", "first");

        // Delivery nests like a method call: "inner" finishes before the outer listener goes on.
        // The second outer listener still gets "first", so the nested send must not overwrite the
        // message being delivered.
        Assert.Equal(["outer", "inner:nested", "outer done", "outer 2:first"], order);
    }

    [Fact]
    public void A_listener_removed_by_another_during_a_delivery_still_hears_that_one()
    {
        Bus.AddListener(_owner, "bye", _ => Bus.RemoveAllListenersFrom(_other));
        Bus.AddListener(_other, "bye", _received.Add);

        Bus.SendMessage(_owner, "bye");
        Bus.SendMessage(_owner, "bye");

        // The first send reaches both listeners although the first of them removes the second; the
        // second send finds only the remover, which leaves one message recorded.
        Assert.Single(_received);
    }
}
