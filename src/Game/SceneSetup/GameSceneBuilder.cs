using System.Numerics;
using FlumboozleBirds.Engine.Audio;
using FlumboozleBirds.Engine.Hosting;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Enemies;
using FlumboozleBirds.Game.Enemies.Items;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Menus;
using FlumboozleBirds.Game.Menus.Accounts;
using FlumboozleBirds.Game.Menus.Equipment;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Replays;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Services;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// The one composition of the game, on any host: it places every manager once, in the order of
/// <see cref="ManagerOrder"/>, then makes every link between the subsystems in one pass
/// (<see cref="Connect"/>). The app, the tests and the benchmarks all build the game here; what
/// differs between them is the host and the <see cref="GameSceneOptions"/>.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// Every manager, in the order it is placed, which is the order the managers' first-frame and
    /// per-frame hooks run, and so the order in which their listeners hear one event. The phase
    /// dispatcher comes first, so its flags have changed before anyone else hears an event.
    /// </summary>
    public static readonly IReadOnlyList<Type> ManagerOrder =
    [
        // Game flow and sound.
        typeof(EventStateManager),
        typeof(GameSettingsManager),
        typeof(GameConfig),
        typeof(GameMaster),
        typeof(GameModeManager),
        typeof(StageModeManager),

        // Before the turn manager: at a game end the pre-game menu opens first, and the rate
        // dialog the turn manager opens is laid over it.
        typeof(MenuManager),
        typeof(TurnManager),
        typeof(TouchManager),

        // Before the score manager: a run's replay is finished when the turn end's score is posted.
        typeof(RunRecorder),
        typeof(AudioManager),

        // Progression, the local store and the backend.
        typeof(DataManager),
        typeof(PromotionEventManager),
        typeof(BirdColorManager),
        typeof(BirdEquipmentManager),
        typeof(BirdVariantManager),
        typeof(CharacterVariantManager),
        typeof(CurrencyManager),
        typeof(InGameCollectibleManager),
        typeof(PlayerDataManager),
        typeof(BackendCentralManager),
        typeof(Backend_AuthenticationManager),
        typeof(Backend_UserDataManager),
        typeof(Backend_LeaderboardManager),
        typeof(DebugManager),
        typeof(PlayerOptionsManager),

        // The playing field.
        typeof(ColorManager),
        typeof(TriggererManager),
        typeof(ScoreManager),
        typeof(AbilityManager),
        typeof(CharacterManager),
        typeof(GameItemManager),

        // The enemy side.
        typeof(EnemyAIManager),
        typeof(EnemyVariantManager),
        typeof(EnemyModeManager),
        typeof(EnemyManager),

        // Pause and the hint overlay.
        typeof(PauseManager),
        typeof(TutorialManager),
        typeof(TutorialSystem),

        // The menus' helpers.
        typeof(PopUpMsgManager),
        typeof(MenuBackgroundManager),

        // The platform's services and the toast they report through.
        typeof(NotificationContents),
        typeof(SocialMediaManager),
        typeof(NativeServiceManager),
        typeof(CustomPlayServiceManager),
        typeof(ToastManager),

        // The ads, drawn over every menu.
        typeof(GoogleAdMobManager),
    ];

    /// <summary>Builds the game in the host's scene; a content file that cannot be used throws <see cref="ContentException"/>.</summary>
    public static GameScene Build(IGameHost host, GameSceneOptions options) =>
        Build(host, options, GameAssets.Load(options.ContentDirectory, options.GameSettingsFile));

    /// <summary>Builds the game in the host's scene from assets loaded beforehand for these options.</summary>
    public static GameScene Build(IGameHost host, GameSceneOptions options, GameAssets assets)
    {
        var scene = host.Scene;

        // Into an empty scene, so the phase dispatcher is the first component of all.
        if (scene.Roots.Count > 0)
        {
            throw new InvalidOperationException("The game is built into an empty scene only.");
        }

        var stageContent = assets.Stages;
        var tuning = assets.Tuning;
        var placement = new ManagerPlacement(ManagerOrder);
        var managers = scene.CreateObject("Managers");

        var events = placement.Place(managers, new EventStateManager());
        placement.Place(managers, new GameSettingsManager { IsTestMode = options.IsTestMode });
        placement.Place(managers, new GameConfig());
        var master = placement.Place(managers, new GameMaster());
        var modes = placement.Place(managers, new GameModeManager { StartGameModeDelay = tuning.StartDelay });
        var stages = placement.Place(managers, new StageModeManager());
        stages.StageSequenceLists.AddRange(stageContent);
        var menuManager = placement.Place(managers, new MenuManager());
        var turns = placement.Place(managers, new TurnManager());
        var touch = placement.Place(managers, new TouchManager());
        var recorder = placement.Place(managers, new RunRecorder { ContentVersion = assets.ContentVersion });
        var audio = BuildAudio(scene, placement, managers, assets.Sounds);
        var progression = PlayerDataBuilder.Build(scene, placement, managers, options, assets.Settings);
        var playerOptions = placement.Place(managers, new PlayerOptionsManager { Store = progression.Local?.Settings });
        playerOptions.Load(options.PlayerOptions);

        var canvasParent = scene.CreateObject("Canvas_InGame_Parent");
        canvasParent.AddComponent(new ObjectStartInfoTracker());
        var canvas = scene.CreateObject("Canvas_InGame", canvasParent);
        var play = FieldBuilder.Build(scene, placement, managers, canvas, tuning);
        var pool = EnemyBuilder.Build(scene, placement, managers, play.Colors, tuning);
        var feedback = FeedbackBuilder.Build(scene, canvas, play, modes);
        var pause = BuildPause(scene, placement, managers, canvas);
        var tutorial = BuildTutorial(scene, placement, managers, canvas);
        var settings = progression.Settings;
        var policies = new PolicyPages(settings.TermsPageAddress, settings.PrivacyPolicyPageAddress, settings.UgcPolicyPageAddress, host.Platform.OpenAddress);
        var menus = MenuBuilder.Build(scene, placement, managers, menuManager, new MenuCanvas(canvasParent, canvas), pause.Message!, tutorial.TutorialMenu!, play.Score, settings, stageContent.Count, policies);
        menuManager.PracticeStage = options.Stage;
        var boardsWindow = menus.Leaderboard.BoardInnerWindow!;
        boardsWindow.OpenAddress = host.Platform.OpenAddress;
        boardsWindow.Replays = new ReplayTheater(host, options.ContentDirectory, recorder.ContentVersion, scene.Log);
        boardsWindow.WebBoardsAddress = settings.PublicBoardsAddress is { Length: > 0 } boardsAddress ? boardsAddress : options.BackendAddress?.ToString();
        var services = ServicesBuilder.Build(scene, placement, managers, canvas, settings);
        var ads = AdsBuilder.Build(scene, placement, managers, settings, options.AdsClient, host.Platform.OpenAddress);

        var game = new GameScene(scene, events, modes, stages, turns, touch, pause, tutorial, audio, play, progression, menus, services, feedback, recorder);
        Connect(host, game, master, pool, ads, new BestRuns(options.ReplayDirectory, scene.Log));
        OptionsBuilder.Build(scene, host.Platform, playerOptions, game, FeedbackBuilder.DoubleScoreColor, FeedbackBuilder.PointLabelColor);
        ReserveGameEndTweens(scene);
        return game;
    }

    /// <summary>
    /// At a game end every piece of every bird flies home with a move and a turn, and the menus'
    /// motions start: the tweens for all of them are made now, so the first game end allocates no
    /// more than a later one.
    /// </summary>
    private static void ReserveGameEndTweens(Scene scene)
    {
        const int MenuMotions = 32;
        var birds = new List<GameUnitAI>();
        scene.FindComponents(birds, includeInactive: true);
        var pieces = 0;
        foreach (var bird in birds)
        {
            pieces += bird.body_parts.Count + bird.BirdPartItems.Count;
        }

        scene.Tweens.ReserveTransformTweens(2 * pieces + MenuMotions);
    }

    /// <summary>
    /// Connects the score and the double-score stock to everything that stores or reads them. The
    /// composition connects the score manager and the ability manager; a test may put stand-ins in.
    /// </summary>
    public static void ConnectScore(Progression progression, IScoreSource score, IDoubleScoreStock stock)
    {
        if (progression.Local is { } local)
        {
            local.Score = score;
        }

        var profile = progression.Records.PlayerProfile!;
        profile.Score = score;
        profile.DoubleScoreStock = stock;
        if (progression.UserData is { } userData)
        {
            userData.Score = score;
            userData.DoubleScoreStock = stock;
        }

        if (progression.Leaderboards is { } leaderboards)
        {
            leaderboards.Score = score;
        }

        progression.Colors.Score = score;
        progression.Currencies.Score = score;
    }

    /// <summary>
    /// Every link between the subsystems, in one pass once all are placed. Where several handlers join
    /// one C# event they run in the order they are added here.
    /// </summary>
    private static void Connect(IGameHost host, GameScene game, GameMaster master, EnemyModeManager pool, GoogleAdMobManager ads, BestRuns bestRuns)
    {
        var play = game.Play;
        var progression = game.Progression;

        // Input and the platform: a tap in the run makes the player bird jump; the app going away pauses the game.
        game.Touch.Jump = play.Character.Jump;
        host.Platform.PauseChanged += game.Pause.OnApplicationPause;

        // Every run is recorded from its first tap: the inputs the touch and pause managers read, in their frames.
        game.Touch.TurnStarting = game.Replays.OnTurnStarting;
        game.Touch.InputRead = game.Replays.OnInputRead;
        game.Pause.InputRead = game.Replays.OnInputRead;

        // The best run of each mode is kept; the turn end's score post carries it when it is new.
        game.Replays.RunRecorded += () => bestRuns.OfferLastRun(game.Replays);
        if (progression.Leaderboards is { } boards)
        {
            boards.NewBestReplay = () => bestRuns.NewBest;
        }

        // A stage's scheduled spawns are deployed from the enemy pool.
        game.Stages.DeployEnemy = (spawnPlace, birdType) => pool.ManualDeployEnemy(spawnPlace, birdType);

        // A finished turn's score reaches the local store, the profile, the boards, the colours and the coins.
        ConnectScore(progression, play.Score, play.Abilities);

        // The player bird wears the equipped colour and items.
        progression.Colors.CheckSetBirdColor = play.Player.CheckSetBirdColor;
        progression.Equipment.CheckSetPartItems = play.Player.CheckSetPartItems;

        // The local store: the turn end and a volume change save it; once loaded, the stored volume
        // reaches the sources (and its save writes fresh salts), then the score texts show the stored high score.
        if (progression.Local is { } local)
        {
            play.Score.SaveData = local.SaveData;
            game.Audio.VolumeChanged += local.SaveData;
            local.DataLoaded += (_, _) => game.Audio.SetAllVolume(game.Audio.MasterVolume);
            local.DataLoaded += (_, _) => play.Score.SetScoreText();
        }

        // The cloud records: stage progress and the double-score stock are written when they change.
        if (progression.UserData is { } userData)
        {
            game.Stages.StageProgressChanged += () => userData.UpdateStageModeData(null);
            play.Abilities.UpdatePlayerProfileData = () => userData.UpdatePlayerProfileData(null);
        }

        // The menus' links: the start control opens the game-mode selection, every second game end
        // lays the rate dialog over the pre-game menu, the privacy button opens its page through
        // the platform's safe opener. Open until the variant menu's birds are built:
        // CharacterVariantManager.SelectionMarkerOf.
        var menus = game.Menus.Manager;
        master.OpenGameModeSelection = () => menus.SetActiveMenu(MenuTypes.Menu_GameModeSelection, true);
        game.Turns.OpenRatePrompt = () =>
        {
            menus.SetActiveMenu(MenuTypes.Menu_CallToAction, false);
            game.Menus.CallToAction.SetMenu((int)MenuActions.Rate);
        };
        game.Menus.PreGame.OpenAddress = host.Platform.OpenAddress;

        // The platform services: they open the store and social pages through the platform's safe
        // opener and share through its screenshot and clipboard; the rate flag lives with the
        // social-media manager and is kept by the local store; the rate answers and prompts read it;
        // the share buttons share through the services, which tell the player by a toast where the picture went.
        var services = game.Services;
        var social = services.Social;
        social.OpenAddress = host.Platform.OpenAddress;
        services.Services.Platform = host.Platform;
        game.Turns.IsGameRated = () => social.Rated > 0;
        game.Menus.CallToAction.IsGameRated = () => social.Rated != 0;
        game.Menus.CallToAction.RateGame = social.RateGame;
        if (progression.Local is { } store)
        {
            store.IsRated = () => social.Rated != 0;
            store.SetRated = rated => social.Rated = rated ? 1 : 0;
        }

        game.Menus.PreGame.ShareText = services.Native.ShareText;
        if (menus.GetMenu(MenuTypes.Menu_PromotionEvent) is PromotionMenu promotion)
        {
            promotion.ShareText = services.Native.ShareText;
        }

        services.Services.ShowToast = services.Toast.ShowToast;

        // The ads: every fourth game end asks for the interstitial, the call to action's booster answer for the
        // rewarded ad (shown, or not available and the dialog offers its retry).
        game.Turns.ShowInterstitialAds = ads.ShowInterstitialAds;
        game.Menus.CallToAction.ShowRewardedAd = (shown, notAvailable) =>
            ads.SetActiveAds(AdMobAdsTypes.RewardedAds_DoubleScore, true, shown, notAvailable);
    }

    private static AudioManager BuildAudio(Scene scene, ManagerPlacement placement, SceneObject managers, GameSounds sounds)
    {
        AudioSource Source(string name, bool loop = false)
        {
            var obj = scene.CreateObject(name, managers);
            return obj.AddComponent(new AudioSource { Loop = loop });
        }

        var recordBreak = Source("Source_RecordBreak");
        recordBreak.Clip = sounds.RecordBreak;
        var doubleScore = Source("Source_DoubleScore", loop: true);
        doubleScore.Clip = sounds.DoubleScore;

        var audio = placement.Place(managers, new AudioManager
        {
            Source_GameScore = Source("Source_GameScore"),
            Source_PlayerAction = Source("Source_PlayerAction"),
            Source_RecordBreak = recordBreak,
            Source_DoubleScore = doubleScore,
            Source_Feedback = Source("Source_Feedback"),
            Jump = sounds.Jump,
            ScorePoint = sounds.ScorePoint,
            PlayerDeath = sounds.PlayerDeath,
            DoubleScore = sounds.DoubleScore,
            NewBest = sounds.NewBest,
            StarPickup = sounds.StarPickup,
            DoubleScoreEnd = sounds.DoubleScoreEnd,
        });
        audio.AudioClips[audio.Jump!] = AudioClipNames.Jump;
        audio.AudioClips[audio.ScorePoint!] = AudioClipNames.ScorePoint;
        audio.AudioClips[audio.PlayerDeath!] = AudioClipNames.PlayerDeath;
        return audio;
    }

    private static PauseManager BuildPause(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas)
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

        var pause = placement.Place(managers, new PauseManager { PauseBtn = pauseButton.SceneObject, Message = message, Counter_UnPause = counter });
        pauseButton.Clicked += pause.PauseGame;
        resume.Clicked += pause.UnPauseGame;

        // Escape presses whichever of the two shows: it pauses a run and resumes a paused one.
        pauseButton.SceneObject.AddComponent(new UiForm { CancelButton = pauseButton });
        message.AddComponent(new UiForm { CancelButton = resume });
        return pause;
    }

    private static TutorialManager BuildTutorial(Scene scene, ManagerPlacement placement, SceneObject managers, SceneObject canvas)
    {
        var overlay = scene.CreateObject("TutorialMenu", canvas);
        UiFactory.Panel(scene, "Hint_Backdrop", overlay, new Vector2(0f, -310f), new Vector2(960f, 260f), Palette.Ink.WithAlpha(0.32f), 60f);
        var first = UiFactory.Text(scene, "Text_Hint_0", overlay, new Vector2(0f, -260f), new Vector2(1000f, 120f), string.Empty, 76f, Palette.Paper, onSky: true);
        var second = UiFactory.Text(scene, "Text_Hint_1", overlay, new Vector2(0f, -370f), new Vector2(1000f, 90f), string.Empty, 50f, Palette.Accent, onSky: true);
        var hand = UiFactory.Panel(scene, "Tap_Marker", overlay, new Vector2(0f, -560f), new Vector2(150f, 150f), Palette.Paper.WithAlpha(0.75f), 75f);
        UiFactory.Text(scene, "Tap_Marker_Label", hand, Vector2.Zero, new Vector2(150f, 150f), "TAP", 48f, Palette.Ink);
        overlay.SetActive(false);

        var tutorial = placement.Place(managers, new TutorialManager { TutorialMenu = overlay });
        tutorial.Texts.Add(first);
        tutorial.Texts.Add(second);
        tutorial.ShowTutorialMessages();
        placement.Place(managers, new TutorialSystem { TutorialMenu = overlay });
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
    Gameplay Play,
    Progression Progression,
    MenuSet Menus,
    PlatformServiceSet Services,
    Feedbacks Feedback,
    RunRecorder Replays);
