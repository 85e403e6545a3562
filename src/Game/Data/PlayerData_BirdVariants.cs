/*
 * Reads the current variant from the first piece and applies it to the live character, then hands
 * the other pieces to the element records; at start it copies display names by position.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The variants record: the current variant's name, then one element record per variant.</summary>
public sealed class PlayerData_BirdVariants : PlayerDataObject
{
    private static readonly string[] VariantNames = Enum.GetNames<VariantTypes>();

    public VariantTypes CurrentVariantType { get; set; }

    public List<PlayerData_BirdVariant> BirdVariants { get; } = [];

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (data.Length == 0)
        {
            return true;
        }

        var pieces = data.Split(RecordText.EntrySeparator);
        // The position found is cast to the enum, which is right only while its values run from 0
        // without gaps. An unknown name gives -1 and keeps the current variant.
        var index = Array.IndexOf(VariantNames, pieces[0]);
        if (index >= 0)
        {
            CurrentVariantType = (VariantTypes)index;
            if (this.Require(CharacterVariantManager.Instance) is { } character)
            {
                character.SelectVariant(CurrentVariantType);
            }
        }

        // Starting at 1 skips the variant name, so piece 1 goes to element 0 and piece 2 to
        // element 1.
        return RecordText.ReadEntries(pieces, 1, BirdVariants);
    }

    protected override void OnStart()
    {
        if (this.Require(BirdVariantManager.Instance) is not { } variants)
        {
            return;
        }

        for (var i = 0; i < variants.BirdVariants.Count && i < BirdVariants.Count; i++)
        {
            BirdVariants[i].DisplayName = variants.BirdVariants[i].DisplayName;
        }
    }
}
