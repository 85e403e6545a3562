using FlumboozleBirds.Engine.Input;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.UI;

// Placeholder being replaced by the UI canvas.
public sealed class UiEventSystem(Scene scene)
{
    public Scene Scene { get; } = scene;

    public void ProcessInput(InputState input)
    {
    }
}
