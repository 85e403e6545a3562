using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies.Items;

/// <summary>Now and then during a run drops the Star from the sky block's height; catching it starts double score.</summary>
public sealed class GameItemManager : Singleton<GameItemManager>
{
    public const string DropSequenceName = "DropGameItem_Sequence";
    public const float FirstDropMinSeconds = 5f;
    public const float FirstDropMaxSeconds = 10f;
    public const float NextDropMinSeconds = 20f;
    public const float NextDropMaxSeconds = 50f;

    private EventStateManager? _eventStateManager;

    /// <summary>Droppable items; entry 0 is the one dropped.</summary>
    public List<SceneObject> Items { get; } = [];

    /// <summary>How strongly gravity pulls a dropped item: below 1 it drifts down slowly enough to catch.</summary>
    public float ItemGravityScale { get; set; } = 1f;

    public void DropGameItem()
    {
        StopSequence(DropSequenceName);
        StartSequence(DropSequenceName, DropGameItem_Sequence());
    }

    public void ActivateGameItem(GameItems gameItem)
    {
        if (gameItem != GameItems.Star)
        {
            return;
        }

        if (this.Require(AbilityManager.Instance) is not { } abilities)
        {
            return;
        }

        abilities.ActivateDoubleScore();
    }

    /// <summary>Puts the item at the origin's height, at its own x, and lets it fall from rest.</summary>
    public void ResetGameItem(SceneObject item, SceneObject origin)
    {
        var position = item.Transform.LocalPosition;
        item.Transform.LocalPosition = new Vector3(position.X, origin.Transform.LocalPosition.Y, position.Z);
        if (item.GetComponent<RigidBody2D>() is { } body)
        {
            // A drop while the item still falls starts it again from rest, like the first drop.
            body.Velocity = Vector2.Zero;
            body.GravityScale = ItemGravityScale;
            body.IsKinematic = false;
        }

        item.SetActive(true);
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "Part of the item manager's API, called through its singleton.")]
    public void StopGameItem(SceneObject item)
    {
        if (item.GetComponent<RigidBody2D>() is { } body)
        {
            body.GravityScale = 0f;
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }

        item.SetActive(false);
    }

    protected override void OnStart()
    {
        _eventStateManager = this.Require(EventStateManager.Instance);
        if (_eventStateManager is null)
        {
            return;
        }

        _eventStateManager.AddListener(GameEvents.OnTurnStart, DropGameItem);
    }

    private IEnumerator<Wait> DropGameItem_Sequence()
    {
        yield return Wait.Seconds(Scene.Random.Range(FirstDropMinSeconds, FirstDropMaxSeconds));
        while (true)
        {
            if (_eventStateManager is not { OnGameRun: true } || AbilityManager.Instance is { IsDoubleScoreTurn: true })
            {
                yield break;
            }

            if (Items.Count == 0 || TriggererManager.Instance?.SkyBlock is not { } sky)
            {
                Log.Error($"{nameof(GameItemManager)}: no item to drop, or no sky block to drop it from.");
                yield break;
            }

            ResetGameItem(Items[0], sky);
            yield return Wait.Seconds(Scene.Random.Range(NextDropMinSeconds, NextDropMaxSeconds));
        }
    }
}
