using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Menus.Equipment;

/// <summary>The two tabs of the equipment menu, colours first: which one is picked, and the badges of new unlocks.</summary>
public sealed class BirdEquipmentSelectionTabPanel : Component
{
    public BirdEquipmentMenu? BirdEquipmentMenu { get; set; }

    /// <summary>Position 0 is the colour tab, position 1 the equipment tab.</summary>
    public List<BirdEquipmentSelectionTab> SelectionTabs { get; } = [];

    public Color TabButton_HiglightColor { get; set; }

    public Color TabButton_DefaultColor { get; set; }

    /// <summary>Shows the kind of tab <paramref name="index"/> in the grid and highlights that tab.</summary>
    public void SetSelectionTab(int index)
    {
        if (BirdEquipmentMenu?.SelectionPanel is not { } panel)
        {
            Log.Error($"{nameof(BirdEquipmentSelectionTabPanel)}: the selection panel is missing.");
            return;
        }

        panel.CurrentSelectionType = (BirdEquipmentSelectionTypes)(index + 1);
        for (var i = 0; i < SelectionTabs.Count; i++)
        {
            if (SelectionTabs[i].TabButtonBackground is { } background)
            {
                background.Color = i == index ? TabButton_HiglightColor : TabButton_DefaultColor;
            }
        }

        panel.SetPanelItems(panel.CurrentSelectionType);
    }

    /// <summary>A tab's badge shows exactly while its kind has a new unlock.</summary>
    public void CheckUnlockNotification()
    {
        if (SelectionTabs.Count > 0)
        {
            SelectionTabs[0].SetNotification(BirdColorManager.Instance is { HasNewUnlock: true });
        }

        if (SelectionTabs.Count > 1)
        {
            SelectionTabs[1].SetNotification(BirdEquipmentManager.Instance is { HasNewUnlock: true });
        }
    }

    protected override void OnEnable()
    {
        // Every opening starts on the colours.
        CheckUnlockNotification();
        SetSelectionTab(0);
    }

    protected override void OnStart()
    {
        for (var i = 0; i < SelectionTabs.Count; i++)
        {
            var position = i;
            if (SelectionTabs[i].TabButton is { } button)
            {
                button.Clicked += () => SetSelectionTab(position);
            }
        }

        var messages = Scene.Messages;
        messages.AddListener(this, EventList.BirdColorUnlocked, _ => CheckUnlockNotification());
        messages.AddListener(this, EventList.BirdEquipmentUnlocked, _ => CheckUnlockNotification());
        messages.AddListener(this, EventList.UnlockColorsChecked, _ => CheckUnlockNotification());
        messages.AddListener(this, EventList.UnlockBirdEquipmentsChecked, _ => CheckUnlockNotification());
    }
}
