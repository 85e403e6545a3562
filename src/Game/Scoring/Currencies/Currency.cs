using System.Globalization;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Scoring.Currencies;

/// <summary>One currency the player owns; its value comes from the stored currencies record.</summary>
public sealed class Currency : Component
{
    public CurrencyTypes CurrencyType { get; set; }

    /// <summary>The currency can appear in a game.</summary>
    public bool IsInGameSpawn { get; set; }

    /// <summary>The currency can come out of a prize draw.</summary>
    public bool IsGashaSpawn { get; set; }

    /// <summary>Key of the currency in stored records.</summary>
    public string Name { get; set; } = string.Empty;

    public string DisplayName { get; set; } = string.Empty;

    public int Value { get; set; }

    protected override void OnStart() => Scene.Messages.AddListener(this, EventList.CurrencyDataLoaded, OnCurrencyDataLoaded);

    private void OnCurrencyDataLoaded(Message message)
    {
        var pieces = (message.Data as string ?? string.Empty).Split(',');
        if (pieces[0] == Name && pieces.Length > 1
            && int.TryParse(pieces[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            Value = value;
        }
    }
}
