using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Cosmetics;

/// <summary>The current bird variant, its marker in the variant menu, and saving the choice.</summary>
public sealed class CharacterVariantManager : Singleton<CharacterVariantManager>
{
    public SceneObject? VariantMenu { get; set; }

    /// <summary>The variant birds of the menu, each at the index of its <see cref="VariantTypes"/> value.</summary>
    public List<SceneObject> Variants { get; } = [];

    public List<UiText> VariantDescription { get; } = [];

    public VariantTypes CurrentVariantType { get; set; }

    /// <summary>The selection marker of a variant bird (its body part 7); connected by the scene builder.</summary>
    public Func<SceneObject, SceneObject?>? SelectionMarkerOf { get; set; }

    public void SelectVariant(VariantTypes variant)
    {
        CurrentVariantType = variant;
        UnSelectAllVariants();
        var index = (int)variant;
        if (index >= 0 && index < Variants.Count)
        {
            SelectionMarkerOf?.Invoke(Variants[index])?.SetActive(true);
        }
    }

    public void UnSelectAllVariants()
    {
        foreach (var variant in Variants)
        {
            SelectionMarkerOf?.Invoke(variant)?.SetActive(false);
        }
    }

    /// <summary>Selects the variant and saves the choice with the unlocked flags.</summary>
    public void SetVariant(VariantTypes variant)
    {
        SelectVariant(variant);
        if (this.Require(Backend_UserDataManager.Instance) is { } userData)
        {
            userData.UpdateBirdVariantsData(null);
        }
    }

    protected override void OnEnable()
    {
        if (DataManager.Instance is { } data)
        {
            data.DataLoaded += OnDataLoaded;
        }
    }

    protected override void OnDisable()
    {
        if (DataManager.Instance is { } data)
        {
            data.DataLoaded -= OnDataLoaded;
        }
    }

    private void OnDataLoaded(object? sender, EventArgs e) => GameDebugLogger.Log_Focus("On Data Loaded");
}
