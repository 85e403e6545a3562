using System.Numerics;
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Builds the game scene: every manager placed once, in the order their first frames must run
/// (the phase dispatcher first, so its flags change before anyone else hears an event), then the
/// in-game canvas.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>Seconds between the first tap and the first enemies: time to find the rhythm of the taps.</summary>
    public const float StartGameModeDelay = 1.5f;

    /// <summary>Builds the scene; a content file that cannot be used throws <see cref="ContentException"/>.</summary>
    public static GameScene Build(Scene scene, GameSceneOptions options)
    {
        var stages = StageContent.Load(Path.Combine(options.ContentDirectory, StageContent.FileName));
        var tuning = TuningContent.Load(Path.Combine(options.ContentDirectory, TuningContent.FileName));

        var managers = scene.CreateObject("Managers");
        var events = managers.AddComponent(new EventStateManager());
        managers.AddComponent(new GameSettingsManager { IsTestMode = options.IsTestMode });
        managers.AddComponent(new GameConfig());
        managers.AddComponent(new GameMaster());
        var modes = managers.AddComponent(new GameModeManager { StartGameModeDelay = StartGameModeDelay });
        var stageModes = managers.AddComponent(new StageModeManager());
        stageModes.StageSequenceLists.AddRange(stages);
        var turns = managers.AddComponent(new TurnManager());
        var touch = managers.AddComponent(new TouchManager());
        var audio = BuildAudio(scene, managers);
        PlayerDataBuilder.Build(scene, managers, options);

        var canvas = scene.CreateObject("Canvas_InGame");
        var play = FieldBuilder.Build(scene, managers, canvas, tuning);
        touch.Jump = play.Character.Jump;
        EnemyBuilder.Build(scene, managers, stageModes, play.Colors, tuning);
        PlayerDataBuilder.Connect(scene, play);
        var pause = BuildPause(scene, managers, canvas);
        var tutorial = BuildTutorial(scene, managers, canvas);

        return new GameScene(scene, events, modes, stageModes, turns, touch, pause, tutorial, audio, play);
    }

    private static AudioManager BuildAudio(Scene scene, SceneObject managers)
    {
        AudioSource Source(string name, bool loop = false)
        {
            var obj = scene.CreateObject(name, managers);
            return obj.AddComponent(new AudioSource { Loop = loop });
        }

        var recordBreak = Source("Source_RecordBreak");
        recordBreak.Clip = SoundSynth.RecordBreak();
        var doubleScore = Source("Source_DoubleScore", loop: true);
        var doubleScoreClip = SoundSynth.DoubleScore();
        doubleScore.Clip = doubleScoreClip;

        var audio = managers.AddComponent(new AudioManager
        {
            Source_GameScore = Source("Source_GameScore"),
            Source_PlayerAction = Source("Source_PlayerAction"),
            Source_RecordBreak = recordBreak,
            Source_DoubleScore = doubleScore,
            Jump = SoundSynth.Jump(),
            ScorePoint = SoundSynth.ScorePoint(),
            PlayerDeath = SoundSynth.PlayerDeath(),
            DoubleScore = doubleScoreClip,
        });
        audio.AudioClips[audio.Jump!] = AudioClipNames.Jump;
        audio.AudioClips[audio.ScorePoint!] = AudioClipNames.ScorePoint;
        audio.AudioClips[audio.PlayerDeath!] = AudioClipNames.PlayerDeath;
        return audio;
    }

    private static PauseManager BuildPause(Scene scene, SceneObject managers, SceneObject canvas)
    {
        var pauseButton = UiFactory.Button(scene, "PauseBtn", canvas, new Vector2(430f, 850f), new Vector2(130f, 130f), "II", 64f, Palette.Paper.WithAlpha(0.85f), Palette.Ink);
        pauseButton.SceneObject.SetActive(false);

        var message = UiFactory.Panel(scene, "Menu_PauseGame", canvas, Vector2.Zero, new Vector2(ScreenSpace.Width, ScreenSpace.Height), Palette.Shade);
        message.GetComponent<UiImage>()!.RaycastTarget = true;
        UiFactory.Text(scene, "Text_Paused", message, new Vector2(0f, 260f), new Vector2(900f, 200f), "PAUSED", 150f, Palette.Paper);
        UiFactory.Text(scene, "Text_PausedHint", message, new Vector2(0f, 120f), new Vector2(900f, 100f), "Take a breath. The birds will wait.", 52f, Palette.Paper);
        var resume = UiFactory.Button(scene, "Btn_Resume", message, new Vector2(0f, -120f), new Vector2(520f, 170f), "RESUME", 80f, Palette.Accent, Palette.Ink);
        message.SetActive(false);

        var counter = UiFactory.Text(scene, "Counter_UnPause", canvas, new Vector2(0f, 120f), new Vector2(600f, 460f), "3", 400f, Palette.Paper, onSky: true);
        counter.SceneObject.SetActive(false);

        var pause = managers.AddComponent(new PauseManager { PauseBtn = pauseButton.SceneObject, Message = message, Counter_UnPause = counter });
        pauseButton.Clicked += pause.PauseGame;
        resume.Clicked += pause.UnPauseGame;
        return pause;
    }

    private static TutorialManager BuildTutorial(Scene scene, SceneObject managers, SceneObject canvas)
    {
        var overlay = scene.CreateObject("TutorialMenu", canvas);
        UiFactory.Panel(scene, "Hint_Backdrop", overlay, new Vector2(0f, -310f), new Vector2(960f, 260f), Palette.Ink.WithAlpha(0.32f), 60f);
        var first = UiFactory.Text(scene, "Text_Hint_0", overlay, new Vector2(0f, -260f), new Vector2(1000f, 120f), string.Empty, 76f, Palette.Paper, onSky: true);
        var second = UiFactory.Text(scene, "Text_Hint_1", overlay, new Vector2(0f, -370f), new Vector2(1000f, 90f), string.Empty, 50f, Palette.Accent, onSky: true);
        var hand = UiFactory.Panel(scene, "Tap_Marker", overlay, new Vector2(0f, -560f), new Vector2(150f, 150f), Palette.Paper.WithAlpha(0.75f), 75f);
        UiFactory.Text(scene, "Tap_Marker_Label", hand, Vector2.Zero, new Vector2(150f, 150f), "TAP", 48f, Palette.Ink);
        overlay.SetActive(false);

        var tutorial = managers.AddComponent(new TutorialManager { TutorialMenu = overlay });
        tutorial.Texts.Add(first);
        tutorial.Texts.Add(second);
        tutorial.ShowTutorialMessages();
        managers.AddComponent(new TutorialSystem { TutorialMenu = overlay });
        return tutorial;
    }
}

/// <summary>The managers of a built game scene, for the app and for tests.</summary>
public sealed record GameScene(
    Engine.Scenes.Scene Scene,
    EventStateManager Events,
    GameModeManager Modes,
    StageModeManager Stages,
    TurnManager Turns,
    TouchManager Touch,
    PauseManager Pause,
    TutorialManager Tutorial,
    AudioManager Audio,
    Gameplay Play);
