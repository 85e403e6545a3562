using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Options;

namespace FlumboozleBirds.Game.Support;

/// <summary>Spawning from named templates, the vertical band of a flying object, and slow motion.</summary>
public static class EE
{
    [ThreadStatic]
    private static bool _slowMotion;

    /// <summary>True while a slow-motion sequence holds the time scale down.</summary>
    public static bool App_SlowMotion => _slowMotion;

    /// <summary>Clones the named template <paramref name="amount"/> times into the group.</summary>
    public static void InstantiateFromResource(string resourceName, int amount, List<SceneObject> targetGroup, SceneObject? targetParentObject, Quaternion rotation, Vector3 position)
    {
        for (var i = 0; i < amount; i++)
        {
            if (InstantiateSceneObjectFromResource(resourceName, targetGroup, position, rotation, targetParentObject) is null)
            {
                return;
            }
        }
    }

    /// <summary>Clones the named template once at a position and rotation into the group, or logs and returns null.</summary>
    public static SceneObject? InstantiateSceneObjectFromResource(string resourceName, List<SceneObject> targetGroup, Vector3 position, Quaternion rotation, SceneObject? targetParentObject)
    {
        var scene = Scene.Loaded;
        var clone = scene?.Instantiate(resourceName);
        if (clone is null)
        {
            return null;
        }

        clone.Transform.Position = position;
        clone.Transform.EulerAngles = ToEulerDegrees(rotation);
        targetGroup.Add(clone);
        if (targetParentObject is not null)
        {
            clone.Transform.SetParent(targetParentObject.Transform);
        }

        return clone;
    }

    /// <summary>
    /// The vertical band an object may fly in: the top limit keeps it inside the screen's top edge,
    /// the bottom limit mirrors it around y = 0 with a fifth of its half height to spare.
    /// </summary>
    public static void CalcPosYLimitation(SceneObject targetObject, out float resultTopY, out float resultBotY, out float result_MovableY)
    {
        var halfHeight = HalfRendererHeight(targetObject);
        resultTopY = ScreenSpace.Top - halfHeight;
        resultBotY = -(ScreenSpace.Top - 0.8f * halfHeight);
        result_MovableY = MathF.Abs(resultTopY) + MathF.Abs(resultBotY);
    }

    /// <summary>
    /// Slows game time to <paramref name="slowParam"/> after a delay; back to 1 after <paramref name="waitTime"/> when it is positive.
    /// A player who asked for reduced motion gets no slow motion.
    /// </summary>
    public static IEnumerator<Wait> ActivateSlowMotion(GameClock clock, float slowParam, float waitTime, float delayTime)
    {
        yield return Wait.Seconds(delayTime);
        if (PlayerOptionsManager.IsMotionReduced)
        {
            yield break;
        }

        _slowMotion = true;
        clock.TimeScale = slowParam;
        if (waitTime > 0f)
        {
            yield return Wait.Seconds(waitTime);
            clock.TimeScale = 1f;
            _slowMotion = false;
        }
    }

    public static float Multiply(float a, float b) => a * b;

    public static float CalcPercentMultiplier(float curValue, float baseValue) => (curValue * 100f / baseValue - 100f) * 0.01f;

    public static void List_SetActive_AllSceneObject(IReadOnlyList<SceneObject> list, bool status)
    {
        for (var i = 0; i < list.Count; i++)
        {
            list[i].SetActive(status);
        }
    }

    public static void List_AddChildSceneObject(List<SceneObject> targetGroup, IReadOnlyList<SceneObject> sourceGroup)
    {
        for (var i = 0; i < sourceGroup.Count; i++)
        {
            var transform = sourceGroup[i].Transform;
            for (var c = 0; c < transform.ChildCount; c++)
            {
                targetGroup.Add(transform.GetChild(c).SceneObject);
            }
        }
    }

    public static T[] GetValues<T>() where T : struct, Enum => Enum.GetValues<T>();

    private static float HalfRendererHeight(SceneObject obj)
    {
        var drawings = new List<ShapeDrawing>();
        obj.GetComponentsInChildren(drawings, includeInactive: false);
        var found = false;
        float bottom = 0f, top = 0f;
        foreach (var drawing in drawings)
        {
            if (drawing.ShapeCount == 0)
            {
                continue;
            }

            var (min, max) = drawing.WorldBounds();
            bottom = found ? MathF.Min(bottom, min.Y) : min.Y;
            top = found ? MathF.Max(top, max.Y) : max.Y;
            found = true;
        }

        return found ? (top - bottom) / 2f : 0f;
    }

    private static Vector3 ToEulerDegrees(Quaternion q)
    {
        // Rotations are applied z, x, then y; decompose in that order.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        var x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinX) : MathF.Asin(sinX);
        var y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        var z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        const float degrees = 180f / MathF.PI;
        return new Vector3(x * degrees, y * degrees, z * degrees);
    }
}
