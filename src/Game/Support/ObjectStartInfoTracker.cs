/*
 * Captures the object's local and world transform in OnCreate and writes the stored values back on
 * request. SetLocalInfo and SetInfo replace stored values without moving the object; a later reset
 * applies whatever was stored last. Local and world positions and rotations are stored separately,
 * so setting one kind leaves the other as it was.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Game.Support;

/// <summary>Remembers where its object started, so menus, motion and birds can put it back.</summary>
public sealed class ObjectStartInfoTracker : Component
{
    public Vector3 StartLocalPosition { get; set; }

    public Vector3 StartLocalEulerAngle { get; set; }

    public Vector3 StartLocalScale { get; set; }

    public Vector3 StartPosition { get; set; }

    public Vector3 StartEulerAngle { get; set; }

    public void SetLocalInfo(Vector3 startLocalPosition, Vector3 startLocalEulerAngle, Vector3 startLocalScale)
    {
        StartLocalPosition = startLocalPosition;
        StartLocalEulerAngle = startLocalEulerAngle;
        StartLocalScale = startLocalScale;
    }

    /// <summary>
    /// Shares StartLocalScale with SetLocalInfo, so the later of the two calls decides what
    /// ResetLocalScale restores.
    /// </summary>
    public void SetInfo(Vector3 startPosition, Vector3 startEulerAngle, Vector3 startLocalScale)
    {
        StartPosition = startPosition;
        StartEulerAngle = startEulerAngle;
        StartLocalScale = startLocalScale;
    }

    public void ResetPosition() => Transform.Position = StartPosition;

    public void ResetEulerAngle() => Transform.EulerAngles = StartEulerAngle;

    /// <summary>
    /// Puts back world position and rotation only; a changed scale stays until ResetLocalScale or
    /// ResetAllLocalStat is called.
    /// </summary>
    public void ResetAllStat()
    {
        ResetPosition();
        ResetEulerAngle();
    }

    public void ResetLocalPosition() => Transform.LocalPosition = StartLocalPosition;

    public void ResetLocalEulerAngle() => Transform.LocalEulerAngles = StartLocalEulerAngle;

    public void ResetLocalScale() => Transform.LocalScale = StartLocalScale;

    public void ResetAllLocalStat()
    {
        ResetLocalPosition();
        ResetLocalScale();
        ResetLocalEulerAngle();
    }

    /// <summary>UI elements are placed by their local position, so this restores its x and y.</summary>
    public void ResetAnchoredPosition() =>
        Transform.LocalPosition = new Vector3(StartLocalPosition.X, StartLocalPosition.Y, Transform.LocalPosition.Z);

    protected override void OnCreate()
    {
        StartLocalPosition = Transform.LocalPosition;
        StartLocalEulerAngle = Transform.LocalEulerAngles;
        StartLocalScale = Transform.LocalScale;
        // World values include the parent's placement at this moment, so once the parent moves,
        // ResetPosition and ResetLocalPosition lead to different places.
        StartPosition = Transform.Position;
        StartEulerAngle = Transform.EulerAngles;
    }
}
