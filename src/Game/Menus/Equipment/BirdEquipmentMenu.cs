using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>
/// Where the player looks at the colours and equipment and puts them on: two tabs, a grid of
/// item cells, a preview bird wearing what the cloud record holds, and a line for failures.
/// </summary>
public sealed class BirdEquipmentMenu : UIMenu
{
    /// <summary>A real bird unit that wears the worn colour and equipment.</summary>
    public SceneObject? PreviewBird { get; set; }

    public BirdEquipmentSelectionTabPanel? SelectionTabPanel { get; set; }

    public BirdEquipmentSelectionPanel? SelectionPanel { get; set; }

    public UiText? StatusText { get; set; }

    /// <summary>The preview bird puts on the worn colour, then the worn equipment.</summary>
    public void CheckSetPreviewBird()
    {
        if (PreviewUnit() is not { } unit)
        {
            return;
        }

        unit.CheckSetBirdColor();
        unit.CheckSetPartItems();
    }

    /// <summary>The preview follows a change the cloud has accepted: the equipment of the record, or colour <paramref name="itemIndex"/>.</summary>
    public void SetPreviewBird(int itemIndex)
    {
        GameDebugLogger.Log_Focus("SetPreviewBird, itemIndex " + itemIndex);
        if (PreviewUnit() is not { } unit)
        {
            return;
        }

        unit.SceneObject.SetActive(true);
        switch (SelectionPanel?.CurrentSelectionType)
        {
            case BirdEquipmentSelectionTypes.PartItem:
                unit.CheckSetPartItems();
                break;
            case BirdEquipmentSelectionTypes.Color:
                if (this.Require(BirdColorManager.Instance) is { } colors)
                {
                    colors.SetBirdColorByColorType(unit, (BirdColorTypes)itemIndex);
                }

                break;
        }
    }

    public void SetStatus(string text)
    {
        if (StatusText is not null)
        {
            StatusText.Text = text;
        }
    }

    protected override void OnCreate()
    {
        if (CloseButton is { } close)
        {
            close.Clicked += () => MenuManager.Instance?.SetActiveMenu(MenuTypes.Menu_PreGame, true);
        }
    }

    protected override void OnEnable()
    {
        // A failure belongs to the visit it happened in.
        SetStatus(string.Empty);
        CheckSetPreviewBird();
    }

    protected override void OnStart() => CheckSetPreviewBird();

    private GameUnitAI? PreviewUnit() => this.Require(PreviewBird?.GetComponent<GameUnitAI>(), "preview bird");
}
