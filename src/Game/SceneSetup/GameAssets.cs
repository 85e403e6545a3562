using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// What the game is built from that needs no scene: the content files read and checked, and the sounds
/// rendered. Loading it touches nothing shared, so the app loads it on another thread while its window
/// opens. One load is for one game: the scene takes its stage lists as they are.
/// </summary>
public sealed record GameAssets(
    List<StageSequenceList> Stages,
    Tuning Tuning,
    GameSettings Settings,
    ulong ContentVersion,
    GameSounds Sounds)
{
    /// <summary>Reads the content folder (and <paramref name="gameSettingsFile"/> when given); a file that cannot be used throws <see cref="ContentException"/>.</summary>
    public static GameAssets Load(string contentDirectory, string? gameSettingsFile)
    {
        return new GameAssets(
            StageContent.Load(Path.Combine(contentDirectory, StageContent.FileName)),
            TuningContent.Load(Path.Combine(contentDirectory, TuningContent.FileName)),
            LoadSettings(contentDirectory, gameSettingsFile),
            Replays.ContentVersion.Of(contentDirectory),
            GameSounds.Render());
    }

    /// <summary>The named settings file, or the content folder's; a content folder without one gets the defaults.</summary>
    private static GameSettings LoadSettings(string contentDirectory, string? gameSettingsFile)
    {
        if (gameSettingsFile is { } file)
        {
            return GameSettings.Load(file);
        }

        var inContent = Path.Combine(contentDirectory, GameSettings.FileName);
        return File.Exists(inContent) ? GameSettings.Load(inContent) : new GameSettings();
    }
}

/// <summary>The game's sound clips, rendered once at start.</summary>
public sealed record GameSounds(
    AudioClip Jump,
    AudioClip ScorePoint,
    AudioClip PlayerDeath,
    AudioClip RecordBreak,
    AudioClip DoubleScore,
    AudioClip NewBest,
    AudioClip StarPickup,
    AudioClip DoubleScoreEnd)
{
    public static GameSounds Render() => new(
        SoundSynth.Jump(),
        SoundSynth.ScorePoint(),
        SoundSynth.PlayerDeath(),
        SoundSynth.RecordBreak(),
        SoundSynth.DoubleScore(),
        SoundSynth.NewBest(),
        SoundSynth.StarPickup(),
        SoundSynth.DoubleScoreEnd());
}
