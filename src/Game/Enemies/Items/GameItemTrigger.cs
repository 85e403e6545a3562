/*
 * Ends a falling item's drop through GameItemManager: entering the player's sensor applies the
 * item's effect and then hides it, while leaving the ground block only hides it.
 */
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies.Items;

/// <summary>On a droppable item: caught by the player's sensor it takes effect; through the ground it is gone.</summary>
public sealed class GameItemTrigger : Component
{
    public GameItems GameItem { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var sensor = CharacterManager.Instance?.Player_Sensor;
        // Other colliders of the bird catch nothing; a sensor without a collider matches no
        // entering one, so the item falls on.
        if (sensor is null || other != sensor.GetComponent<Collider>())
        {
            return;
        }

        if (this.Require(GameItemManager.Instance) is not { } items)
        {
            return;
        }

        items.ActivateGameItem(GameItem);
        items.StopGameItem(SceneObject);
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Tested on exit, so the item stays active while it still overlaps the ground.
        if (TriggererManager.Instance?.GroundBlock is not { } ground || other.SceneObject != ground)
        {
            return;
        }

        if (this.Require(GameItemManager.Instance) is not { } items)
        {
            return;
        }

        items.StopGameItem(SceneObject);
    }
}
