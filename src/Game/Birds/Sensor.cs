/*
 * Compares the scene object behind each trigger contact with the current ground block and the
 * listed enemies, and calls the player unit's InvokeDeath on a match.
 */
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Birds;

/// <summary>The player's sensor part: the ground block or an enemy bird touching it kills the player bird.</summary>
public sealed class Sensor : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        // All three are needed before anything is compared, so with the enemy pool missing even a
        // ground contact does nothing.
        if (this.Require(CharacterManager.Instance?.PlayerUnit) is not { } player
            || this.Require(TriggererManager.Instance) is not { } blocks
            || this.Require(EnemyModeManager.Instance) is not { } pool)
        {
            return;
        }

        var touched = other.SceneObject;
        if (touched == blocks.GroundBlock)
        {
            player.InvokeDeath();
        }

        var enemies = pool.Enemies;
        // Contacts matching neither the ground nor a list entry fall through without effect.
        for (var i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] == touched)
            {
                player.InvokeDeath();
            }
        }
    }
}
