/*
 * Adds a colour type and its own loaded message to the inherited flag reading.
 */
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;

namespace FlumboozleBirds.Game.Data;

public sealed class PlayerData_BirdColor : PlayerData_FlagItem
{
    public BirdColorTypes ColorType { get; set; }

    protected override string LoadedMessage => EventList.BirdColorDataLoaded;
}
