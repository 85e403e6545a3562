using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Enemies;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Places the enemy side: the flight, bird-type and pool managers, the enemy root the pool is
/// parked under, the stage game's spawn places, the (empty) fixed-list scheme, and the enemy bird
/// template the pool clones.
/// </summary>
public static class EnemyBuilder
{
    /// <summary>Stage spawn places, top down: the nine rows of the arcade game.</summary>
    public const int SpawnPlaces = 9;
    public const float SpawnPlaceSpacing = 225.3259f;

    /// <summary>Enemies are drawn behind the ground and the player bird, in front of the clouds: the bottom row flies behind the hills.</summary>
    public const int DrawingOrderShift = -100;

    /// <summary>Places the enemy side; returns the pool, which the stage game deploys through.</summary>
    public static EnemyModeManager Build(Scene scene, ManagerPlacement placement, SceneObject managers, ColorManager colors, Tuning tuning)
    {
        RegisterEnemyTemplate(scene, colors, tuning);

        placement.Place(managers, new EnemyAIManager());
        placement.Place(managers, new EnemyVariantManager());
        var enemyRoot = scene.CreateObject("Enemy_Root");
        var pool = placement.Place(managers, new EnemyModeManager { Enemy_Root = enemyRoot });

        // The pooled waves are the game: the fixed-list scheme is placed with no birds.
        placement.Place(managers, new EnemyManager());

        var spawnPlaces = scene.CreateObject("EnemySpawnPlaces", enemyRoot);
        for (var i = 0; i < SpawnPlaces; i++)
        {
            var place = scene.CreateObject("SpawnPlace_" + i, spawnPlaces);
            place.Transform.LocalPosition = new Vector3(0f, EnemyModeManager.GetSpawnPositionY(0), 0f);
        }

        spawnPlaces.AddComponent(new BirdPositionDivider { DivideSpace = SpawnPlaceSpacing }).DivideEvenly();
        return pool;
    }

    /// <summary>
    /// The enemy bird: the player's drawing, dark, parked at the pool's scale (its negative x makes
    /// it face left). The drawing is shrunk inside <c>Body_Root</c> so that at the pool's scale of 50
    /// an enemy is drawn at the tuning's enemy scale, in the player bird's units. Its collision circle on the root is what the player's
    /// sensor, the middle block and the left block meet; its own sensor part stays hidden, so an
    /// enemy never senses anything.
    /// </summary>
    private static void RegisterEnemyTemplate(Scene scene, ColorManager colors, Tuning tuning)
    {
        var drawingScale = tuning.EnemyScale / EnemyModeManager.ParkedScale.Y;
        scene.RegisterTemplate(EnemyModeManager.EnemyTemplateName, s =>
        {
            var unit = BirdBuilder.Build(s, EnemyModeManager.EnemyTemplateName, new EnemyAI(), colors.Bird_Dark, colors.Bird_Wing_Dark, 1f);
            unit.Transform.LocalScale = EnemyModeManager.ParkedScale;
            unit.Body_Root!.Transform.LocalScale = new Vector3(drawingScale, drawingScale, 1f);
            var drawings = new List<ShapeDrawing>();
            unit.SceneObject.GetComponentsInChildren(drawings, includeInactive: true);
            foreach (var drawing in drawings)
            {
                drawing.SortingOrder += DrawingOrderShift;
            }

            var circle = unit.GetComponent<CircleCollider2D>()!;
            circle.Radius = BirdBuilder.BodyRadius * drawingScale;
            return unit.SceneObject;
        });
    }
}
