using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Drawing;

public enum RenderLayer
{
    World,
    Ui,
}

/// <summary>A component that draws. The world is drawn by sorting order, the UI after it in hierarchy order.</summary>
public abstract class Renderable : Component
{
    public RenderLayer Layer { get; set; } = RenderLayer.World;

    /// <summary>Higher is drawn later, on top; equal orders keep hierarchy order.</summary>
    public int SortingOrder { get; set; }

    public abstract void Draw(IRenderer renderer);
}
