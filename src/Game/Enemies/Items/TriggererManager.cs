using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Enemies.Items;

/// <summary>The four trigger blocks that bound the field; they exist from a turn's start to the game's end.</summary>
public sealed class TriggererManager : Singleton<TriggererManager>
{
    /// <summary>Top block; its local y is the height items drop from.</summary>
    public SceneObject? SkyBlock { get; set; }

    /// <summary>Bottom block: it kills the player bird, and an item that leaves it is gone.</summary>
    public SceneObject? GroundBlock { get; set; }

    /// <summary>The block an enemy crosses to score.</summary>
    public SceneObject? MiddleBlock { get; set; }

    /// <summary>The block at the left edge of the view.</summary>
    public SceneObject? LeftBlock { get; set; }

    public Vector3 cameraRelativePosTest { get; private set; }

    /// <summary>Viewport point of the placement test.</summary>
    public Vector2 testPos { get; set; }

    public void SetActiveBlocks(bool active)
    {
        SkyBlock?.SetActive(active);
        GroundBlock?.SetActive(active);
        MiddleBlock?.SetActive(active);
        LeftBlock?.SetActive(active);
    }

    public void Test()
    {
        cameraRelativePosTest = Utility.GetCameraRelativePos(testPos.X, testPos.Y);
        MoveLeftBlockTo(cameraRelativePosTest.X);
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, () => SetActiveBlocks(true));
        events.AddListener(GameEvents.OnGameEnd, () => SetActiveBlocks(false));
        SetActiveBlocks(false);
        MoveLeftBlockTo(Utility.GetCameraRelativePos(0f, 0f).X);
    }

    private void MoveLeftBlockTo(float x)
    {
        if (LeftBlock is null)
        {
            Log.Error($"{nameof(TriggererManager)}: {nameof(LeftBlock)} is not assigned.");
            return;
        }

        var position = LeftBlock.Transform.Position;
        LeftBlock.Transform.Position = new Vector3(x, position.Y, position.Z);
    }
}
