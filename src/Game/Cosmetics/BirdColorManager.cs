using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The bird colours: which have become unlockable by the high score, and which one the bird wears.</summary>
public sealed class BirdColorManager : Singleton<BirdColorManager>
{
    public const float RecordWaitStep = 0.01f;
    private const string CheckSequenceName = "IE_CheckUnlockColors";

    /// <summary>Parent whose active children carry the colour items.</summary>
    public SceneObject? BirdColors_Parent { get; set; }

    /// <summary>Index i is colour i everywhere: element records, requirements, menu slots.</summary>
    public List<BirdColor> BirdColors { get; } = [];

    /// <summary>Some colour has become unlockable and is not unlocked yet.</summary>
    public bool HasNewUnlock { get; private set; }

    /// <summary>Those colours' indexes, each followed by ",".</summary>
    public string NewUnlockItemIndexes => _newUnlocks.Text();

    /// <summary>High score needed for colour i, for i = 1 to 5; entry 0 is not read.</summary>
    public List<int> ScoreRequirements { get; } = [];

    public IScoreSource? Score { get; set; }

    private readonly UnlockCheckSteps _check;
    private readonly UnlockIndexTexts _newUnlocks = new();
    private float _checkedScore;

    public BirdColorManager() =>
        _check = new UnlockCheckSteps(() => PlayerDataManager.Instance?.AllBirdColors?.BirdColors, RecordWaitStep, CheckLoadedColors);

    /// <summary>Has the player bird wear the equipped colour.</summary>
    public Action? CheckSetBirdColor { get; set; }

    public void GetBirdColorsFromParent(SceneObject? parent, List<BirdColor> list)
    {
        if (parent is null)
        {
            Log.Error("Parent for BirdColorManager is null, assign parent, stopped.");
            return;
        }

        for (var i = 0; i < parent.Transform.ChildCount; i++)
        {
            var child = parent.Transform.GetChild(i).SceneObject;
            if (child.ActiveSelf && child.GetComponent<BirdColor>() is { } color)
            {
                list.Add(color);
            }
        }
    }

    public void CheckUnlockColors(float score)
    {
        StopSequence(CheckSequenceName);
        _checkedScore = score;
        StartSequence(CheckSequenceName, _check);
    }

    /// <summary>Colours a bird (the menu's preview bird, say) with the palette pair of the type; other values change nothing.</summary>
    public void SetBirdColorByColorType(GameUnitAI unit, BirdColorTypes birdColorType)
    {
        if (this.Require(ColorManager.Instance) is not { } palette)
        {
            return;
        }

        if (palette.GetBirdColors(birdColorType) is { } pair)
        {
            unit.SetBirdColor(pair.Body, pair.Wing);
        }
    }

    public BirdColor? GetEquippedBirdColor() => BirdColors.Find(c => c.IsEquipped);

    public BirdColorTypes GetEquippedBirdColorType() => GetEquippedBirdColor()?.VariantType ?? BirdColorTypes.Red;

    public int GetEquippedBirdColorIndex() => BirdColors.FindIndex(c => c.IsEquipped);

    protected override void OnCreate() => GetBirdColorsFromParent(BirdColors_Parent, BirdColors);

    protected override void OnStart()
    {
        EventStateManager.Instance?.AddListener(GameEvents.PreGameStart, CheckWithHighScore);
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.AllScoreCalculated, _ => CheckWithHighScore());
        messages.AddListener(this, EventList.BirdColorUnlocked, _ => CheckWithHighScore());
        messages.AddListener(this, EventList.AllBirdColorsDataLoaded, ApplyEquippedColor);
        messages.AddListener(this, EventList.BirdColorSet, ApplyEquippedColor);
    }

    private void CheckWithHighScore()
    {
        if (this.Require(Score) is { } score)
        {
            CheckUnlockColors(score.HighScore);
        }
    }

    private void CheckLoadedColors()
    {
        if (BirdColors.Count < 6 || ScoreRequirements.Count < 6)
        {
            Log.Error($"{nameof(BirdColorManager)}: the unlock check needs six colours and six score requirements.");
            return;
        }

        _newUnlocks.Clear();
        var hasNewUnlock = false;
        for (var i = 1; i <= 5; i++)
        {
            var color = BirdColors[i];
            if (_checkedScore >= ScoreRequirements[i] && !color.IsUnlocked)
            {
                color.CanUnlock = true;
                _newUnlocks.Add(i);
                hasNewUnlock = true;
            }
        }

        HasNewUnlock = hasNewUnlock;
        if (hasNewUnlock)
        {
            Scene.Messages.SendMessage(this, EventList.HasNewBirdColorUnlock);
        }

        Scene.Messages.SendMessage(this, EventList.UnlockColorsChecked);
    }

    private void ApplyEquippedColor(Message message)
    {
        this.Require(CheckSetBirdColor, nameof(CheckSetBirdColor))?.Invoke();
    }
}
