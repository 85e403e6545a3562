/*
 * Drives d-pad focus through a headless host: the constructor lays out four named buttons and runs
 * a frame, then each test sends keys, taps or clicks and checks the outcome. Three readings serve
 * as evidence: Focused gives the name of the current button, _clicked lists clicks in order, and
 * the scene's InputState tells what the UI left for the game. Input set directly on _host.Input
 * takes effect only when a frame runs, so those tests call RunFrame before asserting. xUnit builds
 * a new instance for each case, so no focus or click carries over.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

/// <summary>
/// A menu of three buttons in a column with a fourth beside the middle one, driven by the d-pad's
/// keys: the focus moves between them, a tap presses the focused one.
/// </summary>
public class ButtonFocusTests
{
    private readonly HeadlessHost _host = new();
    private readonly Dictionary<string, UiButton> _buttons = [];
    private readonly List<string> _clicked = [];

    public ButtonFocusTests()
    {
        // Y grows upwards, so play is the top of the column and options the bottom. Share sits 400
        // to the right of boards and 20 lower; the navigation cases below depend on these
        // positions.
        Add("play", new Vector2(0f, 400f));
        Add("boards", new Vector2(0f, 100f));
        Add("options", new Vector2(0f, -200f));
        Add("share", new Vector2(400f, 80f));
        _host.RunFrame();
    }

    private UiButton Add(string name, Vector2 position)
    {
        // The click handler captures the name, so _clicked holds both which buttons were pressed
        // and in what order.
        var button = _host.AddButton(name, position, new Vector2(300f, 120f));
        button.Clicked += () => _clicked.Add(name);
        _buttons[name] = button;
        return button;
    }

    private string? Focused => _host.Scene.Ui.FocusedButton?.SceneObject.Name;

    /// <summary>
    /// The first press in either vertical direction only lands on play, since nothing has the focus
    /// yet; the second one starts moving. Where no button lies that way the focus stays put, as
    /// with a fourth down on options or a left from play. Down from share reaches options although
    /// it is 400 to the left, because at -200 it is the only button lower than share's 80.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.NavigateDown }, "play")]
    [InlineData(new[] { Key.NavigateUp }, "play")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown }, "boards")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown, Key.NavigateDown }, "options")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown, Key.NavigateDown, Key.NavigateDown }, "options")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateUp }, "play")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown, Key.NavigateRight }, "share")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown, Key.NavigateRight, Key.NavigateLeft }, "boards")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateDown, Key.NavigateRight, Key.NavigateDown }, "options")]
    [InlineData(new[] { Key.NavigateDown, Key.NavigateLeft }, "play")]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_that_way(Key[] presses, string expected)
    {
        foreach (var key in presses)
        {
            _host.Press(key);
        }

        Assert.Equal(expected, Focused);
        // Moving the focus must not count as pressing any button on the way.
        Assert.Empty(_clicked);
    }

    [Fact]
    public void Nothing_has_the_focus_until_the_d_pad_is_used()
    {
        Assert.Null(Focused);
    }

    [Fact]
    public void A_tap_presses_the_focused_button_once_and_does_not_reach_the_game()
    {
        _host.Press(Key.NavigateDown);
        _host.Press(Key.NavigateDown);

        // Two presses down have put the focus on boards. Input.Tap only sets the tap up; the frame
        // after it turns it into a click.
        _host.Input.Tap();
        _host.RunFrame();

        Assert.Equal(["boards"], _clicked);
        Assert.False(_host.Scene.InputState.Tap);
        // Further frames without input show that the one tap is not replayed.
        _host.RunFrames(2);
        Assert.Equal(["boards"], _clicked);
    }

    [Fact]
    public void Enter_presses_the_focused_button()
    {
        _host.Press(Key.NavigateDown);

        _host.Press(Key.Enter);

        Assert.Equal(["play"], _clicked);
    }

    [Fact]
    public void Without_a_focus_a_tap_reaches_the_game()
    {
        _host.Input.Tap();
        _host.RunFrame();

        Assert.Empty(_clicked);
        Assert.True(_host.Scene.InputState.Tap);
    }

    [Fact]
    public void A_pointer_press_drops_the_focus_and_clicks_where_it_lands()
    {
        _host.Press(Key.NavigateDown);

        // The focus is on play but the pointer lands on options, so a list holding only options
        // proves that the pointer's position decides and the old focus is not pressed as well.
        _host.Click(_buttons["options"]);

        Assert.Null(Focused);
        Assert.Equal(["options"], _clicked);
    }

    [Fact]
    public void The_focus_goes_when_its_button_is_hidden()
    {
        _host.Press(Key.NavigateDown);
        _buttons["play"].SceneObject.SetActive(false);
        // The frame lets the UI notice that the focused button is gone. The later tap must then
        // find no focus and click nothing.
        _host.RunFrame();

        Assert.Null(Focused);
        _host.Input.Tap();
        _host.RunFrame();
        Assert.Empty(_clicked);
    }

    [Fact]
    public void Buttons_covered_by_a_panel_on_top_are_skipped()
    {
        // A dialog's backdrop over the lowest button of the menu, with one button of its own.
        var backdrop = _host.Add<UiImage>("backdrop", new Vector2(0f, -500f), new Vector2(1080f, 700f));
        // The backdrop spans y from -850 to -150, which covers the centre of options at -200 but
        // leaves boards, whose lower edge is at 40, in the open. Being a child of the backdrop, ok
        // is drawn over it and stays reachable.
        var ok = _host.AddButton("ok", new Vector2(0f, -500f), new Vector2(300f, 120f), backdrop.SceneObject);
        ok.Clicked += () => _clicked.Add("ok");
        _host.RunFrame();

        _host.Press(Key.NavigateDown);
        _host.Press(Key.NavigateDown);
        Assert.Equal("boards", Focused);
        // From boards the next button down would be options; it is covered, so the focus passes on
        // to ok.
        _host.Press(Key.NavigateDown);

        Assert.Equal("ok", Focused);
    }

    [Fact]
    public void Buttons_that_are_not_navigable_or_not_interactable_are_skipped()
    {
        _buttons["play"].Navigable = false;
        _buttons["boards"].Interactable = false;

        // With play and boards out of the running, share at y 80 is the highest button left and
        // takes the first focus; options is then the next one down.
        _host.Press(Key.NavigateDown);
        Assert.Equal("share", Focused);
        _host.Press(Key.NavigateDown);
        Assert.Equal("options", Focused);
    }

    [Fact]
    public void The_d_pad_keys_are_taken_by_the_ui()
    {
        _host.Press(Key.NavigateDown);

        // The key was used to move the focus, so the game must not hear it too.
        Assert.False(_host.Scene.InputState.WasPressedOutsideUi(Key.NavigateDown));
    }

    [Fact]
    public void Start_is_left_to_the_game()
    {
        _host.Press(Key.Start);

        Assert.True(_host.Scene.InputState.WasPressedOutsideUi(Key.Start));
    }

    [Fact]
    public void The_ring_draws_round_the_focused_button_and_nothing_without_a_focus()
    {
        var ringObject = _host.Scene.CreateObject("ring");
        var ring = ringObject.AddComponent(new UiFocusRing { Thickness = 10f, Gap = 5f, Color = Color.White });
        _host.RunFrame();
        var renderer = new RecordingRenderer();

        // The ring is drawn directly rather than through the scene, so the renderer records
        // nothing but the ring's own calls.
        ring.Draw(renderer);
        Assert.Empty(renderer.Calls);

        _host.Press(Key.NavigateDown);
        ring.Draw(renderer);

        var points = renderer.Calls.SelectMany(c => c.Points).ToArray();
        Assert.NotEmpty(points);
        var bounds = _buttons["play"].TargetGraphic!.Rect;
        // The one-unit margin lets points touch the button's edge, but any point further in would
        // mean that the ring covers the button.
        Assert.All(points, p => Assert.False(
            p.X > bounds.Left + 1f && p.X < bounds.Right - 1f && p.Y > bounds.Bottom + 1f && p.Y < bounds.Top - 1f,
            $"{p} lies on the button itself."));
        // The outer edge lies Gap plus Thickness away, 5 + 10 = 15: a top edge at 460 puts the
        // highest point at 475, and a left edge at -150 puts the leftmost at -165.
        Assert.Equal(bounds.Top + 15f, points.Max(p => p.Y), 2);
        Assert.Equal(bounds.Left - 15f, points.Min(p => p.X), 2);
    }
}
