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
    private readonly DropSteps _drop;

    public GameItemManager() => _drop = new DropSteps(this);

    /// <summary>Droppable items; entry 0 is the one dropped.</summary>
    public List<SceneObject> Items { get; } = [];

    /// <summary>How strongly gravity pulls a dropped item: below 1 it drifts down slowly enough to catch.</summary>
    public float ItemGravityScale { get; set; } = 1f;

    public void DropGameItem()
    {
        StopSequence(DropSequenceName);
        StartSequence(DropSequenceName, _drop);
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

    /// <summary>
    /// The first drop after 5 to 10 s, then one every 20 to 50 s while the game runs and no
    /// double-score turn is on; reusable, as it starts at every turn.
    /// </summary>
    private sealed class DropSteps(GameItemManager items) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            var random = items.Scene.Random;
            if (index == 0)
            {
                wait = Wait.Seconds(random.Range(FirstDropMinSeconds, FirstDropMaxSeconds));
                return true;
            }

            wait = default;
            if (items._eventStateManager is not { OnGameRun: true } || AbilityManager.Instance is { IsDoubleScoreTurn: true })
            {
                return false;
            }

            if (items.Items.Count == 0 || TriggererManager.Instance?.SkyBlock is not { } sky)
            {
                items.Log.Error($"{nameof(GameItemManager)}: no item to drop, or no sky block to drop it from.");
                return false;
            }

            items.ResetGameItem(items.Items[0], sky);
            wait = Wait.Seconds(random.Range(NextDropMinSeconds, NextDropMaxSeconds));
            GoTo(1);
            return true;
        }
    }
}
