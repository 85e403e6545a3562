/*
 * Checks how named events reach their handlers: in order, only for their own name, and despite
 * changes or failures during a dispatch. The constructor adds a dispatcher to an object in the
 * rig's scene; handlers write to the shared list _heard, which the tests compare after
 * dispatching. Dispatch has run its handlers by the time it returns, so no frame needs to run in
 * between.
 */
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Tests.Scenes;

namespace FlumboozleBirds.Engine.Tests.Events;

public class EventDispatcherTests
{
    private readonly Rig _rig = new();
    private readonly EventDispatcher _dispatcher;
    private readonly List<string> _heard = [];

    public EventDispatcherTests() => _dispatcher = _rig.Scene.CreateObject("flow").AddComponent<EventDispatcher>();

    [Fact]
    public void Handlers_run_in_the_order_they_were_added_and_only_for_their_event()
    {
        _dispatcher.AddListener("start", () => _heard.Add("first"));
        _dispatcher.AddListener("end", () => _heard.Add("end"));
        _dispatcher.AddListener("start", () => _heard.Add("second"));
        _dispatcher.AddListener("start", () => _heard.Add("third"));

        _dispatcher.Dispatch("start");
        // An event without handlers is no error: it does nothing, and its count reads 0.
        _dispatcher.Dispatch("nobody listens");

        Assert.Equal(["first", "second", "third"], _heard);
        Assert.Equal(3, _dispatcher.ListenerCount("start"));
        Assert.Equal(0, _dispatcher.ListenerCount("nobody listens"));
    }

    [Fact]
    public void A_handler_added_while_dispatching_hears_the_next_dispatch()
    {
        _dispatcher.AddListener("go", () =>
        {
            _heard.Add("outer");
            // Runs on each dispatch, so the second one hears the handler added by the first and
            // adds another, which is not heard yet. That gives one "late" after two dispatches,
            // not two.
            _dispatcher.AddListener("go", () => _heard.Add("late"));
        });

        _dispatcher.Dispatch("go");
        Assert.Equal(["outer"], _heard);

        _dispatcher.Dispatch("go");
        Assert.Equal(["outer", "outer", "late"], _heard);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_still_run()
    {
        _dispatcher.AddListener("go", () => _heard.Add("before"));
        _dispatcher.AddListener("go", () => throw new InvalidOperationException("handler broke"));
        _dispatcher.AddListener("go", () => _heard.Add("after"));

        _dispatcher.Dispatch("go");

        Assert.Equal(["before", "after"], _heard);
        // The exception does not reach the caller of Dispatch; it ends up as one logged error with
        // the event's name in quotes and the message.
        var error = Assert.Single(_rig.Errors);
        Assert.Contains("'go'", error);
        Assert.Contains("handler broke", error);
    }
}
