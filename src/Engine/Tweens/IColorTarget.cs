using FlumboozleBirds.Engine.Drawing;

namespace FlumboozleBirds.Engine.Tweens;

/// <summary>Anything with a colour the tweens can fade or change (UI images and texts).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
