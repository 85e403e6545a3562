using System.Numerics;
using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Desktop;

/// <summary>
/// The drawing calls of one frame, kept in order: two frames whose records are the same draw the same
/// picture, so an unchanged frame need not be drawn again; and a record can be drawn again onto any target,
/// such as the full-size canvas of a screenshot. Its buffers are kept from frame to frame.
/// </summary>
public sealed class DrawingRecord : IRenderer
{
    private readonly ITextMeasurer _measurer;
    private Call[] _calls = new Call[256];
    private Vector2[] _points = new Vector2[2048];
    private int _callCount;
    private int _pointCount;

    /// <param name="measurer">Measures text the way the renderer that replays this record draws it.</param>
    public DrawingRecord(ITextMeasurer measurer)
    {
        _measurer = measurer;
    }

    /// <summary>How many drawing calls the record holds.</summary>
    public int Count => _callCount;

    /// <summary>Forgets the calls, keeping the buffers.</summary>
    public void Reset()
    {
        _callCount = 0;
        _pointCount = 0;
    }

    public void Clear(Color color) => Add(new Call(CallKind.Clear, color, 0, 0, null, Vector2.Zero, 0f));

    public void FillConvexPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (_points.Length < _pointCount + points.Length)
        {
            Array.Resize(ref _points, Math.Max(_pointCount + points.Length, _points.Length * 2));
        }

        points.CopyTo(_points.AsSpan(_pointCount));
        Add(new Call(CallKind.Polygon, color, _pointCount, points.Length, null, Vector2.Zero, 0f));
        _pointCount += points.Length;
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) =>
        Add(new Call(CallKind.Text, color, 0, 0, text, topLeft, fontSize));

    public Vector2 Measure(string text, float fontSize) => _measurer.Measure(text, fontSize);

    /// <summary>Whether <paramref name="other"/> holds the same calls with the same values, so it draws the same picture.</summary>
    public bool SameAs(DrawingRecord other)
    {
        if (_callCount != other._callCount || _pointCount != other._pointCount)
        {
            return false;
        }

        for (var i = 0; i < _callCount; i++)
        {
            if (!_calls[i].Equals(other._calls[i]))
            {
                return false;
            }
        }

        return _points.AsSpan(0, _pointCount).SequenceEqual(other._points.AsSpan(0, _pointCount));
    }

    /// <summary>Makes every call of the record again, in order, on <paramref name="renderer"/>.</summary>
    public void DrawOn(IRenderer renderer)
    {
        for (var i = 0; i < _callCount; i++)
        {
            var call = _calls[i];
            switch (call.Kind)
            {
                case CallKind.Clear:
                    renderer.Clear(call.Color);
                    break;
                case CallKind.Polygon:
                    renderer.FillConvexPolygon(_points.AsSpan(call.PointStart, call.PointCount), call.Color);
                    break;
                case CallKind.Text:
                    renderer.DrawText(call.Text!, call.TopLeft, call.FontSize, call.Color);
                    break;
            }
        }
    }

    private void Add(Call call)
    {
        if (_callCount == _calls.Length)
        {
            Array.Resize(ref _calls, _calls.Length * 2);
        }

        _calls[_callCount++] = call;
    }

    private enum CallKind
    {
        Clear,
        Polygon,
        Text,
    }

    // Texts are compared by value: a label set again to the same words draws the same picture.
    private readonly record struct Call(CallKind Kind, Color Color, int PointStart, int PointCount, string? Text, Vector2 TopLeft, float FontSize);
}
