using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Game.SceneSetup;

namespace FlumboozleBirds.Game.Replays;

/// <summary>
/// Plays a replay without a window, as fast as the machine allows: the game is built as the app
/// builds it (offline, storing nothing) on a headless host, and stepped until the run's turn end
/// or one frame past its recorded length.
/// </summary>
public sealed class HeadlessReplay
{
    /// <summary>Frames the freshly built game runs before the run starts, so its start-up has settled.</summary>
    public const int SettleFrames = 30;

    // How often the token is looked at: a cheap check, a bounded wait.
    private const int FramesPerCancellationCheck = 256;

    public HeadlessReplay(Replay replay, string contentDirectory, Log? log = null)
    {
        Host = new HeadlessHost(replay.Seed, HeadlessHost.DefaultStep, log ?? new Log());
        Game = GameSceneBuilder.Build(Host, new GameSceneOptions { ContentDirectory = contentDirectory, PostsStatistics = false });
        Playback = new ReplayPlayback(Game, replay);
        Host.InputDriver = Playback;
    }

    public HeadlessHost Host { get; }

    public GameScene Game { get; }

    public ReplayPlayback Playback { get; }

    /// <summary>Plays the run to its end; a replay of other content is refused before it starts.</summary>
    public ReplayOutcome Run(CancellationToken cancellationToken = default)
    {
        var replay = Playback.Replay;
        if (replay.ContentVersion != Game.Replays.ContentVersion)
        {
            return ReplayOutcome.Refused(
                $"This replay was recorded with other game content (version {ContentVersion.Show(replay.ContentVersion)}; this game has {ContentVersion.Show(Game.Replays.ContentVersion)}).");
        }

        Host.RunFrames(SettleFrames);
        Playback.Start();
        for (var frame = 0; !Playback.Finished; frame++)
        {
            if (frame % FramesPerCancellationCheck == 0)
            {
                cancellationToken.ThrowIfCancellationRequested();
            }

            if (Playback.Overran)
            {
                return ReplayOutcome.Refused(Playback.Mismatch!);
            }

            if (!Playback.Started && frame > SettleFrames)
            {
                return ReplayOutcome.Refused("The run's first tap did not start a turn.");
            }

            Playback.BeforeFrame();
            Host.RunFrame();
        }

        var result = Playback.Result!;
        return new ReplayOutcome(true, result.Score, result.Frames, null);
    }
}
