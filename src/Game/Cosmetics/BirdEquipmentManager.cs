/*
 * Collects the equipment items from the scene, has the player bird show the worn ones and reports
 * which locked items may be unlocked. OnCreate fills the list and OnStart subscribes; each of
 * those events then runs ShowItemsAndCheck, which refreshes the bird and restarts the check
 * sequence. That sequence is built on the saved equipment records and is given CheckLoadedItems,
 * which stores the result and announces it by scene messages.
 */
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The bird's equipment: which items are unlockable but locked, and which ones the bird shows.</summary>
public sealed class BirdEquipmentManager : Singleton<BirdEquipmentManager>
{
    public const float RecordWaitStep = 0.01f;
    /// <summary>
    /// StopSequence and StartSequence must be given the same name, or a restart would leave the
    /// earlier check running.
    /// </summary>
    private const string CheckSequenceName = "IE_CheckUnlockItems";

    /// <summary>Parent whose active children carry the equipment items.</summary>
    public SceneObject? BirdEquipments_Parent { get; set; }

    /// <summary>Index i is item i everywhere: element records, the bird's part items, menu slots.</summary>
    public List<BirdEquipment> BirdEquipments { get; } = [];

    /// <summary>
    /// Worked out afresh by each check, so it returns to false once no unlockable item is still
    /// locked.
    /// </summary>
    public bool HasNewUnlock { get; private set; }

    /// <summary>The unlockable, locked items' indexes, each followed by ",".</summary>
    public string NewUnlockItemIndexes => _newUnlocks.Text();

    /// <summary>Has the player bird show exactly the equipped items.</summary>
    public Action? CheckSetPartItems { get; set; }

    private readonly UnlockCheckSteps _check;
    private readonly UnlockIndexTexts _newUnlocks = new();

    /// <summary>
    /// The records are looked up when the function is called, not here, so PlayerDataManager may
    /// appear later; until then the function gives null.
    /// </summary>
    public BirdEquipmentManager() =>
        _check = new UnlockCheckSteps(() => PlayerDataManager.Instance?.AllBirdEquipments?.Equipments, RecordWaitStep, CheckLoadedItems);

    /// <summary>
    /// Inactive children take no index: with the second of three children inactive, the third
    /// becomes item 1. Items are appended, so a second call on the same list would duplicate them.
    /// </summary>
    public void GetEquipmentsFromParent(SceneObject? parent, List<BirdEquipment> list)
    {
        if (parent is null)
        {
            Log.Error("Parent for EquipmentManager is null, assign parent, stopped.");
            return;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<BirdEquipment>() is { } item)
            {
                list.Add(item);
            }
        }
    }

    public void CheckUnlockItems()
    {
        StopSequence(CheckSequenceName);
        StartSequence(CheckSequenceName, _check);
    }

    public BirdEquipment? GetEquippedBirdEquipment() => BirdEquipments.Find(e => e.IsEquipped);

    /// <summary>
    /// FaceMask is also the answer when nothing is worn; GetEquippedBirdEquipmentIndex tells the
    /// cases apart by giving -1.
    /// </summary>
    public BirdEquipmentTypes GetEquippedBirdEquipmentType() => GetEquippedBirdEquipment()?.EquipmentType ?? BirdEquipmentTypes.FaceMask;

    public int GetEquippedBirdEquipmentIndex() => BirdEquipments.FindIndex(e => e.IsEquipped);

    /// <summary>
    /// BirdEquipments_Parent must be set before this runs, or the list stays empty and an error is
    /// logged.
    /// </summary>
    protected override void OnCreate() => GetEquipmentsFromParent(BirdEquipments_Parent, BirdEquipments);

    protected override void OnStart()
    {
        EventStateManager.Instance?.AddListener(GameEvents.PreGameStart, ShowItemsAndCheck);
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.BirdEquipmentUnlocked, _ => ShowItemsAndCheck());
        messages.AddListener(this, EventList.AllBirdEquipmentsDataLoaded, _ => ShowItemsAndCheck());
        messages.AddListener(this, EventList.BirdEquipmentSet, _ => ShowItemsAndCheck());
    }

    private void CheckLoadedItems()
    {
        GameDebugLogger.Log_Focus("IE_CheckUnlockItems");
        _newUnlocks.Clear();
        var hasNewUnlock = false;
        for (var i = 0; i < BirdEquipments.Count; i++)
        {
            // CanUnlock is only read here. If items 0 and 2 qualify, NewUnlockItemIndexes becomes
            // "0,2,".
            if (!BirdEquipments[i].IsUnlocked && BirdEquipments[i].CanUnlock)
            {
                _newUnlocks.Add(i);
                hasNewUnlock = true;
            }
        }

        // Stored before the messages go out, so a listener reading it gets this check's result.
        HasNewUnlock = hasNewUnlock;
        if (hasNewUnlock)
        {
            GameDebugLogger.Log_Focus("HasNewBirdEquipmentUnlock");
            Scene.Messages.SendMessage(this, EventList.HasNewBirdEquipmentUnlock);
        }

        // Sent after every check, including one that found nothing new.
        Scene.Messages.SendMessage(this, EventList.UnlockBirdEquipmentsChecked);
    }

    private void ShowItemsAndCheck()
    {
        this.Require(CheckSetPartItems, nameof(CheckSetPartItems))?.Invoke();

        CheckUnlockItems();
    }
}
