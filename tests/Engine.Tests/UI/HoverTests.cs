/*
 * Checks the enter and exit events that elements raise as the pointer moves, or as they change
 * under a still pointer. Watch subscribes to an element and writes both events with its name into
 * the shared _events list, so one comparison covers their number and their order across elements.
 * Each pointer step goes through the host's MovePointer, and extra frames show that nothing
 * repeats.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class HoverTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];

    /// <summary>
    /// Returns the element it was given, so a test can create and watch it in one expression.
    /// </summary>
    private UiElement Watch(UiElement element)
    {
        var name = element.SceneObject.Name;
        element.PointerEntered += () => _events.Add($"enter {name}");
        element.PointerExited += () => _events.Add($"exit {name}");
        return element;
    }

    [Fact]
    public void Entering_staying_and_leaving_give_one_enter_and_one_exit()
    {
        var panel = Watch(_host.Add<UiImage>("panel", Vector2.Zero, new Vector2(100f, 100f)));

        _host.MovePointer(new Vector2(0f, 0f));
        // A move within the panel and five idle frames must not raise a second enter.
        _host.MovePointer(new Vector2(10f, 10f));
        _host.RunFrames(5);
        Assert.True(panel.IsHovered);
        _host.MovePointer(new Vector2(300f, 0f));
        _host.RunFrames(5);

        Assert.Equal(["enter panel", "exit panel"], _events);
        Assert.False(panel.IsHovered);
    }

    [Fact]
    public void Moving_from_one_element_onto_an_overlapping_one_exits_the_first_before_entering_the_second()
    {
        Watch(_host.Add<UiImage>("left", new Vector2(-40f, 0f), new Vector2(100f, 100f)));
        Watch(_host.Add<UiImage>("right", new Vector2(40f, 0f), new Vector2(100f, 100f)));

        // Left covers x from -90 to 10 and right from -10 to 90, so -80 lies in left alone while 0
        // lies in both.
        _host.MovePointer(new Vector2(-80f, 0f));
        _host.MovePointer(new Vector2(0f, 0f)); // both contain it; the later one is on top
        _host.MovePointer(new Vector2(-80f, 0f));

        Assert.Equal(["enter left", "exit left", "enter right", "exit right", "enter left"], _events);
    }

    [Fact]
    public void Hovering_a_part_of_a_button_hovers_the_button_and_moving_between_its_parts_changes_nothing()
    {
        var button = _host.AddButton("play", Vector2.Zero, new Vector2(400f, 120f));
        Watch(button);
        var icon = _host.Add<UiImage>("icon", new Vector2(150f, 0f), new Vector2(60f, 60f), button.SceneObject);

        _host.MovePointer(Vector2.Zero);
        // The icon covers x from 120 to 180, inside the button. The pointer goes from the button's
        // graphic to the icon, but both count as the button, so there is no exit and no second
        // enter.
        _host.MovePointer(icon.Rect.Center);

        Assert.Equal(["enter play"], _events);
        Assert.Equal(button, _host.Scene.Ui.Hovered);
    }

    [Fact]
    public void An_element_that_goes_inactive_under_the_pointer_gets_its_exit_once()
    {
        var panel = Watch(_host.Add<UiImage>("panel", Vector2.Zero, new Vector2(100f, 100f)));
        _host.MovePointer(Vector2.Zero);

        // The pointer stays where it is: the frames after each change raise one exit when the
        // panel goes inactive and a new enter when it comes back.
        panel.SceneObject.SetActive(false);
        _host.RunFrames(3);
        panel.SceneObject.SetActive(true);
        _host.RunFrame();

        Assert.Equal(["enter panel", "exit panel", "enter panel"], _events);
    }
}
