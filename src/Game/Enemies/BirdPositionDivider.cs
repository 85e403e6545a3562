using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies;

/// <summary>
/// Lays its children out one below the other at equal spacing and publishes their heights as the
/// stage game's spawn heights.
/// </summary>
public sealed class BirdPositionDivider : Component
{
    /// <summary>Vertical distance between two neighbours.</summary>
    public float DivideSpace { get; set; }

    /// <summary>Local y of the first child, recorded by the layout.</summary>
    public float StartingPoint { get; private set; }

    /// <summary>Run while the scene is being set up.</summary>
    public void DivideEvenly()
    {
        if (this.Require(EnemyModeManager.Instance) is not { } pool)
        {
            return;
        }

        var spawnHeights = pool.VerticalSpawnPositions;
        spawnHeights.Clear();
        if (Transform.ChildCount == 0)
        {
            return;
        }

        StartingPoint = Transform.GetChild(0).LocalPosition.Y;
        for (var k = 0; k < Transform.ChildCount; k++)
        {
            var child = Transform.GetChild(k);
            var y = StartingPoint - DivideSpace * k;
            child.LocalPosition = new Vector3(child.LocalPosition.X, y, child.LocalPosition.Z);
            spawnHeights.Add(y);
        }
    }
}
