using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Flow;

/// <summary>A trigger volume that acts as a tap when something enters it.</summary>
public sealed class TouchDetector : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info("Touched");
        TouchManager.Instance?.TouchAction();
    }
}
