using System.Globalization;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>One item per stage; a stage up to the unlocked one starts a stage game, the ones after it are locked.</summary>
public sealed class StageSelectionPanel : Component
{
    public StageSelectionMenu? StageSelectionMenu { get; set; }

    /// <summary>The object whose active children are the stage items, in stage order.</summary>
    public SceneObject? PanelItems_Parent { get; set; }

    public List<StageSelectionPanelItem?> PanelItems { get; } = [];

    /// <summary>Numbers the items and makes each start its stage.</summary>
    public void Setup()
    {
        for (var i = 0; i < PanelItems.Count; i++)
        {
            if (PanelItems[i] is not { } item)
            {
                continue;
            }

            var stage = i;
            if (item.StageAmountText is not null)
            {
                item.StageAmountText.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }

            if (item.BackgroundButton is not null)
            {
                item.BackgroundButton.Clicked += () => PlayStage(stage);
            }
        }
    }

    /// <summary>Unlocks the items up to and including the unlocked stage.</summary>
    public void SetActiveItems()
    {
        var unlocked = StageModeManager.Instance?.UnlockedStage ?? 0;
        for (var i = 0; i < PanelItems.Count; i++)
        {
            PanelItems[i]?.SetActiveItem(i <= unlocked);
        }
    }

    protected override void OnCreate()
    {
        Utility.AssignChildrenComponentToList(PanelItems_Parent, PanelItems, getInactiveObject: false);
        Setup();
    }

    protected override void OnEnable() => SetActiveItems();

    protected override void OnStart()
    {
        Scene.Messages.AddListener(this, EventList.StageModeDataLoaded, _ => SetActiveItems());
        SetActiveItems();
    }

    private void PlayStage(int stage)
    {
        if (this.Require(GameModeManager.Instance) is not { } modes || this.Require(StageModeManager.Instance) is not { } stages)
        {
            return;
        }

        modes.SetCurrentGameMode(GameModeTypes.Stage);
        stages.CurrentStage = stage;
        modes.InitGameMode();
    }
}
