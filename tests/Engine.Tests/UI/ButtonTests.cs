/*
 * Checks one button's clicks, pressed state and tint in a headless scene, with _clicks counting
 * the runs of the handler that the constructor attaches. Whole clicks go through the host's Click,
 * while tests that need the press and the release in separate frames install a PointerDriver and
 * run a frame after each step. InputState shows whether a press was taken by the UI or left as a
 * game tap.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

public class ButtonTests
{
    private readonly HeadlessHost _host = new();
    private readonly UiButton _button;
    private int _clicks;

    public ButtonTests()
    {
        _button = _host.AddButton("play", new Vector2(0f, -300f), new Vector2(400f, 120f));
        _button.Clicked += () => _clicks++;
        _host.RunFrame();
    }

    [Fact]
    public void A_click_on_the_button_runs_its_handler_once_and_marks_the_press_as_ui()
    {
        _host.Click(_button);

        Assert.Equal(1, _clicks);
        // The flag still describes the click when Click returns; the idle frames below clear it
        // while the count stays at 1.
        Assert.True(_host.Scene.InputState.PointerOverUi);

        _host.RunFrames(3);
        Assert.Equal(1, _clicks);
        Assert.False(_host.Scene.InputState.PointerOverUi);
    }

    [Fact]
    public void A_click_beside_the_button_is_a_game_tap()
    {
        // The button covers y from -360 to -240, so a click at 300 misses it by far.
        _host.Input.Click(new Vector2(0f, 300f));
        _host.RunFrame();

        Assert.Equal(0, _clicks);
        Assert.False(_host.Scene.InputState.PointerOverUi);
        Assert.True(_host.Scene.InputState.Tap);
    }

    [Fact]
    public void A_button_that_is_not_interactable_swallows_the_click_without_running_handlers()
    {
        _button.Interactable = false;

        // A disabled button still blocks the pointer: the press counts as over the UI, so it
        // cannot fall through to the game, yet no handler runs.
        _host.Click(_button);
        Assert.False(_button.Click());

        Assert.Equal(0, _clicks);
        Assert.True(_host.Scene.InputState.PointerOverUi);

        _button.Interactable = true;
        _host.Click(_button);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Click_from_code_needs_a_live_interactable_button()
    {
        // Click runs the handlers at once, without a frame, and its result tells whether it did.
        // The second call returns false on the inactive object, which leaves the count at 1.
        Assert.True(_button.Click());
        _button.SceneObject.SetActive(false);
        Assert.False(_button.Click());
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_hit_on_a_child_of_the_button_clicks_the_button()
    {
        var icon = _host.Add<UiImage>("icon", Vector2.Zero, new Vector2(60f, 60f), _button.SceneObject);
        // An offset of 150 puts the icon at 120 to 180 from the button's centre, inside its half
        // width of 200. The hit lands on the icon and has to be passed up to its parent.
        icon.Transform.LocalPosition = new Vector3(150f, 0f, 0f);

        _host.Click(icon);

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Pressing_on_the_button_and_releasing_elsewhere_is_no_click()
    {
        var pointer = new PointerDriver();
        _host.Input.Driver = pointer;
        var centre = _button.Rect.Center;

        // Press and release each get their own frame, so IsPressed can be seen in between.
        pointer.Press(centre);
        _host.RunFrame();
        Assert.True(_button.IsPressed);
        pointer.Release(new Vector2(0f, 500f));
        _host.RunFrame();
        Assert.Equal(0, _clicks);

        // The same press released on the button does click, which shows that the cancelled press
        // left nothing behind.
        pointer.Press(centre);
        _host.RunFrame();
        pointer.Release(centre);
        _host.RunFrame();
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var sink = new MemoryLogSink();
        _host.Log.AddSink(sink);
        var later = 0;
        // The throwing handler sits between the constructor's counter and the later one, so both
        // counts reaching 1 means the exception stopped neither the click nor the handlers after
        // it.
        _button.Clicked += () => throw new InvalidOperationException("broken menu");
        _button.Clicked += () => later++;

        _host.Click(_button);

        Assert.Equal(1, _clicks);
        Assert.Equal(1, later);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("broken menu"));
    }

    [Fact]
    public void The_target_graphic_is_tinted_by_hover_press_and_interactable()
    {
        var image = _button.TargetGraphic!;
        var pointer = new PointerDriver();
        _host.Input.Driver = pointer;
        Assert.Equal(_button.NormalColor, image.Tint);

        pointer.Press(_button.Rect.Center);
        _host.RunFrame();
        Assert.Equal(_button.PressedColor, image.Tint);

        // Released over the button, the pointer still hovers, so the tint goes to highlighted and
        // not back to normal.
        pointer.Release(_button.Rect.Center);
        _host.RunFrame();
        Assert.Equal(_button.HighlightedColor, image.Tint);

        // Setting Interactable changes the tint straight away; no frame runs before the assertion.
        _button.Interactable = false;
        Assert.Equal(_button.DisabledColor, image.Tint);

        _button.Interactable = true;
        // Nothing is pressed here; the release only moves the pointer off the button to end the
        // hover.
        pointer.Release(new Vector2(0f, 500f));
        _host.RunFrame();
        Assert.Equal(_button.NormalColor, image.Tint);
    }

    [Fact]
    public void The_tint_multiplies_the_image_colour_when_drawn()
    {
        var image = _button.TargetGraphic!;
        // The image colour must not be white, or a draw that ignored it and used the tint alone
        // would still pass.
        image.Color = new Color(1f, 0.5f, 0f);
        _button.Interactable = false;
        var renderer = new RecordingRenderer();

        _host.Scene.Draw(renderer);

        Assert.Equal(image.Color * _button.DisabledColor, Assert.Single(renderer.Calls).Color);
    }
}
