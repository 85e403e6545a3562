using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Game.Options;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>The feedback's pop: grow from small past full size and settle, or, with reduced motion, just appear.</summary>
internal static class PopIn
{
    public static void Play(Scene scene, Transform transform, float fromScale, float seconds)
    {
        scene.Tweens.KillTarget(transform);
        if (PlayerOptionsManager.IsMotionReduced)
        {
            transform.LocalScale = Vector3.One;
            return;
        }

        transform.LocalScale = new Vector3(fromScale, fromScale, 1f);
        scene.Tweens.Scale(transform, 1f, seconds).SetEase(Ease.OutBack).SetRecyclable();
    }
}
