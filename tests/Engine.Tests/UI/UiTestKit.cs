/*
 * Shared helpers for the UI tests: extension methods that build elements and send input to a
 * HeadlessHost, an input source for pointer presses, and a renderer that records what is drawn.
 * The builders only create and set up elements, while Press and MovePointer also run one frame so
 * that their effect can be checked at once. A test draws the scene into a RecordingRenderer and
 * inspects the DrawCall records it collected.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Engine.Tests.UI;

/// <summary>Builds UI objects in a headless scene.</summary>
internal static class UiTestKit
{
    /// <summary>FixedWidthTextMeasurer makes each character 0.55 of this wide: 11 units.</summary>
    public const float FontSize = 20f;

    public const float CharWidth = FontSize * FixedWidthTextMeasurer.CharacterWidth;

    /// <summary>
    /// Creates the object, places it at z = 0, adds the component and then sizes it. No frame is
    /// run, so a test that needs one first runs it itself.
    /// </summary>
    public static T Add<T>(this HeadlessHost host, string name, Vector2 position, Vector2 size, SceneObject? parent = null)
        where T : UiElement, new()
    {
        var obj = host.Scene.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(position, 0f);
        var element = obj.AddComponent<T>();
        element.Size = size;
        return element;
    }

    /// <summary>A button with its image on one object, the way menus build them.</summary>
    public static UiButton AddButton(this HeadlessHost host, string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        // The image is created first because it brings the object, the place and the size; the
        // button joins it on that object.
        var image = host.Add<UiImage>(name, position, size, parent);
        return image.SceneObject.AddComponent<UiButton>();
    }

    /// <summary>
    /// The label sits at the origin, so expected positions follow from half its size. LineSpacing
    /// of 1 makes a line exactly as tall as the font, 20 units.
    /// </summary>
    public static UiText AddText(this HeadlessHost host, string text, Vector2 size, HorizontalAlignment horizontal = HorizontalAlignment.Left, VerticalAlignment vertical = VerticalAlignment.Top)
    {
        var label = host.Add<UiText>("label", Vector2.Zero, size);
        label.FontSize = FontSize;
        label.LineSpacing = 1f;
        label.HorizontalAlignment = horizontal;
        label.VerticalAlignment = vertical;
        label.Text = text;
        return label;
    }

    /// <summary>Text widths come from float products, so positions are compared to a hundredth.</summary>
    public static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"Expected {expected}, got {actual}.");
    }

    /// <summary>
    /// The key is only queued by the input; the frame that follows delivers it to the scene.
    /// </summary>
    public static void Press(this HeadlessHost host, Key key)
    {
        host.Input.Press(key);
        host.RunFrame();
    }

    public static void MovePointer(this HeadlessHost host, Vector2 position)
    {
        host.Input.MovePointer(position);
        host.RunFrame();
    }
}

/// <summary>Pointer presses and releases on separate frames, as a real mouse gives them.</summary>
internal sealed class PointerDriver : IInputSource
{
    private bool _press;
    private bool _release;
    /// <summary>
    /// Null until the first press or release. It is not cleared by Poll, so the pointer stays at
    /// its last position.
    /// </summary>
    private Vector2? _moveTo;

    /// <summary>
    /// Takes effect at the next Poll. Run a frame before calling Release, or both flags go out in
    /// the same poll at the later position.
    /// </summary>
    public void Press(Vector2 at)
    {
        _moveTo = at;
        _press = true;
    }

    public void Release(Vector2 at)
    {
        _moveTo = at;
        _release = true;
    }

    public void Poll(InputState state)
    {
        if (_moveTo is { } position)
        {
            state.PointerPosition = position;
            state.HasPointer = true;
        }

        // Written on every poll, also when false, and cleared right after, so a press or release
        // lasts for one poll.
        state.PointerPressed = _press;
        state.PointerReleased = _release;
        _press = false;
        _release = false;
    }
}

/// <summary>Keeps every draw call in order.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    private readonly FixedWidthTextMeasurer _measurer = new();

    public List<DrawCall> Calls { get; } = [];

    /// <summary>
    /// Polygons carry a null Text and are left out. The filter runs anew on each enumeration, so
    /// copy the result to keep it as it is.
    /// </summary>
    public IEnumerable<DrawCall> Texts => Calls.Where(c => c.Text is not null);

    /// <summary>
    /// Neither recorded nor emptying Calls: a recorder used for two drawings holds both.
    /// </summary>
    public void Clear(Color color)
    {
    }

    /// <summary>
    /// A span is only valid during the call, so the points are copied.
    /// </summary>
    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add(new DrawCall(null, points.ToArray(), Vector2.Zero, 0f, color));

    /// <summary>
    /// Text calls share the one empty array as Points. Record equality compares arrays by
    /// reference, so two drawings of the same text can compare equal.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Calls.Add(new DrawCall(text, [], topLeft, fontSize, color));

    public Vector2 Measure(string text, float fontSize) => _measurer.Measure(text, fontSize);
}

internal sealed record DrawCall(string? Text, Vector2[] Points, Vector2 TopLeft, float FontSize, Color Color);
