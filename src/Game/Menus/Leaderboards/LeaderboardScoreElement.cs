using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Menus.Leaderboards;

/// <summary>One row of a board: rank, name and score, each a text of its own column, and a button to watch a verified run.</summary>
public sealed class LeaderboardScoreElement : Component
{
    public UiText? RankPosition { get; set; }

    public UiText? PlayerName { get; set; }

    public UiText? Amount { get; set; }

    /// <summary>Shown on the top three rows and the player's own when the entry is verified.</summary>
    public UiButton? WatchButton { get; set; }
}
