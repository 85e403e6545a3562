using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>One row of a board: rank, name and score, each a text of its own column.</summary>
public sealed class LeaderboardScoreElement : Component
{
    public UiText? RankPosition { get; set; }

    public UiText? PlayerName { get; set; }

    public UiText? Amount { get; set; }
}
