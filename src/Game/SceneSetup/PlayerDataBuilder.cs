using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Places the progression: colours, equipment, variants, currencies and collectibles with their
/// record objects; with a data folder the local store; with a backend client the account,
/// cloud-record and leaderboard managers.
/// </summary>
public static class PlayerDataBuilder
{
    public const string LocalStoreFileName = "settings.json";

    /// <summary>High score needed for each colour; entry 0 (the starting red) is not read. Each step roughly doubles the last.</summary>
    public static readonly int[] ColorScoreRequirements = [0, 25, 50, 100, 200, 400];

    private static readonly (BirdColorTypes Type, string DisplayName, string Swatch)[] Colors =
    [
        (BirdColorTypes.Red, "Red", "#E84A3C"),
        (BirdColorTypes.Blue, "Blue", "#3C8CE8"),
        (BirdColorTypes.Green, "Green", "#4CC25A"),
        (BirdColorTypes.Orange, "Orange", "#F39A2B"),
        (BirdColorTypes.Purple, "Purple", "#9B5BD6"),
        (BirdColorTypes.Platinum, "Platinum", "#D8DDE3"),
    ];

    private static readonly (CurrencyTypes Type, string DisplayName)[] CurrencyItems =
    [
        (CurrencyTypes.Gold, "Gold"),
        (CurrencyTypes.ScoreMultiplier, "Score Multiplier"),
        (CurrencyTypes.CollectiblesBox, "Collectibles Box"),
        (CurrencyTypes.BirdCoin, "Bird Coins"),
    ];

    private static readonly (string Name, string DisplayName)[] VehicleCards =
    [
        ("VehicleCard_Balloon", "Balloon"),
        ("VehicleCard_Kite", "Kite"),
        ("VehicleCard_PaperPlane", "Paper Plane"),
    ];

    /// <summary>Cards a player needs of one kind to unlock it.</summary>
    public const int VehicleCardUnlockAmount = 5;

    public static void Build(Scene scene, SceneObject managers, GameSceneOptions options)
    {
        var settings = LoadSettings(options);
        var root = scene.CreateObject("PlayerData", managers);

        DataManager? data = null;
        if (options.DataDirectory is { } folder)
        {
            var log = scene.Log;
            data = root.AddComponent(new DataManager(
                settings.SecretKey,
                new SettingsStore(Path.Combine(folder, LocalStoreFileName), log),
                new CredentialStore(folder, log)));
        }

        root.AddComponent(new PromotionEventManager { IsFaceMaskEvent = settings.IsFaceMaskEvent });
        BuildColors(scene, root);
        BuildEquipment(scene, root);
        BuildVariants(scene, root);
        BuildCurrencies(scene, root);
        BuildCollectibles(scene, root);
        var records = BuildRecords(scene, root);

        if (options.BackendClient is { } client && data is not null)
        {
            client.TitleId = settings.TitleId;
            var calls = new BackendCalls(client, scene.MainThread, scene.Log);
            root.AddComponent(new BackendCentralManager());
            root.AddComponent(new Backend_AuthenticationManager { Backend = calls });
            root.AddComponent(new Backend_UserDataManager { Backend = calls });
            root.AddComponent(new Backend_LeaderboardManager { Backend = calls, PostsScores = options.PostsStatistics });
            root.AddComponent(new DebugManager());
        }

        Wire(scene, data, records);
    }

    /// <summary>The named settings file, or the content folder's; a content folder without one gets the defaults.</summary>
    private static GameSettings LoadSettings(GameSceneOptions options)
    {
        if (options.GameSettingsFile is { } file)
        {
            return GameSettings.Load(file);
        }

        var inContent = Path.Combine(options.ContentDirectory, GameSettings.FileName);
        return File.Exists(inContent) ? GameSettings.Load(inContent) : new GameSettings();
    }

    /// <summary>
    /// Connects the player data to the score, the abilities and the player bird once they are placed:
    /// the turn-end save, the profile write of the double-score stock, the score refresh after a load.
    /// </summary>
    public static void Connect(Scene scene, Gameplay play)
    {
        ConnectScore(scene, new ScoreLink(play.Score), new DoubleScoreLink(play.Abilities));
        scene.FindComponent<BirdColorManager>()!.CheckSetBirdColor = play.Player.CheckSetBirdColor;
        scene.FindComponent<BirdEquipmentManager>()!.CheckSetPartItems = play.Player.CheckSetPartItems;
        if (scene.FindComponent<DataManager>() is { } data)
        {
            play.Score.SaveData = data.SaveData;
            data.DataLoaded += (_, _) => play.Score.SetScoreText();
        }

        if (scene.FindComponent<Backend_UserDataManager>() is { } userData)
        {
            play.Abilities.UpdatePlayerProfileData = () => userData.UpdatePlayerProfileData(null);
        }
    }

    /// <summary>Connects the score and the double-score stock to everything that stores or reads them.</summary>
    public static void ConnectScore(Scene scene, IScoreSource score, IDoubleScoreStock stock)
    {
        if (scene.FindComponent<DataManager>() is { } data)
        {
            data.Score = score;
        }

        if (scene.FindComponent<PlayerData_PlayerProfile>() is { } profile)
        {
            profile.Score = score;
            profile.DoubleScoreStock = stock;
        }

        if (scene.FindComponent<Backend_UserDataManager>() is { } userData)
        {
            userData.Score = score;
            userData.DoubleScoreStock = stock;
        }

        if (scene.FindComponent<Backend_LeaderboardManager>() is { } leaderboard)
        {
            leaderboard.Score = score;
        }

        scene.FindComponent<BirdColorManager>()!.Score = score;
        scene.FindComponent<CurrencyManager>()!.Score = score;
    }

    private sealed class ScoreLink(ScoreManager score) : IScoreSource
    {
        public int HighScore
        {
            get => score.HighScore;
            set => score.HighScore = value;
        }

        public int Counter_Score => score.Counter_Score;

        public int CurrentScore => score.CurrentScore;

        public void SetScoreText() => score.SetScoreText();
    }

    private sealed class DoubleScoreLink(AbilityManager abilities) : IDoubleScoreStock
    {
        public int Counter_DoubleScoreTurn
        {
            get => abilities.Counter_DoubleScoreTurn;
            set => abilities.Counter_DoubleScoreTurn = value;
        }

        public void SetAbilityStatus() => abilities.SetAbilityStatus();
    }

    private static void Wire(Scene scene, DataManager? data, PlayerDataManager records)
    {
        if (data is not null && scene.FindComponent<AudioManager>() is { } audio)
        {
            audio.VolumeChanged += data.SaveData;
            // The stored volume reaches the sources, and the load is followed by a save with fresh salts.
            data.DataLoaded += (_, _) => audio.SetAllVolume(audio.MasterVolume);
        }

        if (scene.FindComponent<StageModeManager>() is { } stages && scene.FindComponent<Backend_UserDataManager>() is { } userData)
        {
            stages.StageProgressChanged += () => userData.UpdateStageModeData(null);
        }
    }

    private static void BuildColors(Scene scene, SceneObject root)
    {
        var parent = scene.CreateObject("BirdColors", root);
        foreach (var (type, displayName, swatch) in Colors)
        {
            // The starting colour is the player's from the first game.
            var first = type == BirdColorTypes.Red;
            scene.CreateObject("BirdColor_" + type, parent).AddComponent(new BirdColor
            {
                VariantType = type,
                Name = type.ToString(),
                DisplayName = displayName,
                Color = Color.FromHex(swatch),
                IsUnlocked = first,
                IsEquipped = first,
            });
        }

        var manager = root.AddComponent(new BirdColorManager { BirdColors_Parent = parent });
        manager.ScoreRequirements.AddRange(ColorScoreRequirements);
    }

    private static void BuildEquipment(Scene scene, SceneObject root)
    {
        var parent = scene.CreateObject("BirdEquipments", root);
        scene.CreateObject("BirdEquipment_FaceMask", parent).AddComponent(new BirdEquipment
        {
            EquipmentType = BirdEquipmentTypes.FaceMask,
            Name = nameof(BirdEquipmentTypes.FaceMask),
            DisplayName = "Face Mask",
            CanUnlock = true,
        });
        root.AddComponent(new BirdEquipmentManager { BirdEquipments_Parent = parent });
    }

    private static void BuildVariants(Scene scene, SceneObject root)
    {
        var parent = scene.CreateObject("BirdVariants", root);
        scene.CreateObject("BirdVariant_Regular", parent).AddComponent(new BirdVariant
        {
            VariantType = VariantTypes.Regular,
            Name = nameof(VariantTypes.Regular),
            DisplayName = "Regular Bird",
            IsUnlocked = true,
        });
        scene.CreateObject("BirdVariant_Sick", parent).AddComponent(new BirdVariant
        {
            VariantType = VariantTypes.Sick,
            Name = nameof(VariantTypes.Sick),
            DisplayName = "Sick Bird",
        });
        root.AddComponent(new BirdVariantManager { BirdVariants_Parent = parent });
        root.AddComponent(new CharacterVariantManager { CurrentVariantType = VariantTypes.Regular });
    }

    private static void BuildCurrencies(Scene scene, SceneObject root)
    {
        var parent = scene.CreateObject("Currencies", root);
        foreach (var (type, displayName) in CurrencyItems)
        {
            scene.CreateObject("Currency_" + type, parent).AddComponent(new Currency
            {
                CurrencyType = type,
                Name = type.ToString(),
                DisplayName = displayName,
            });
        }

        root.AddComponent(new CurrencyManager { Currencies_Parent = parent });
    }

    private static void BuildCollectibles(Scene scene, SceneObject root)
    {
        var parent = scene.CreateObject("InGameCollectibles", root);
        var manager = root.AddComponent(new InGameCollectibleManager());
        foreach (var (name, _) in VehicleCards)
        {
            var card = scene.CreateObject(name, parent).AddComponent(new VehicleCardCollectible
            {
                CollectibleType = InGameCollectibleTypes.VehicleCard,
                CollectibleName = name,
                UnlockAmount = VehicleCardUnlockAmount,
            });
            manager.InGameCollectibles.Add(card);
            manager.VehicleCardsCollectibles.Add(card);
        }
    }

    /// <summary>The record objects, each element record named like the item at its position.</summary>
    private static PlayerDataManager BuildRecords(Scene scene, SceneObject root)
    {
        var records = scene.CreateObject("PlayerDataRecords", root);
        T Record<T>(T component) where T : PlayerDataObject => scene.CreateObject(typeof(T).Name, records).AddComponent(component);

        var colors = Record(new PlayerData_BirdColors());
        foreach (var (type, displayName, _) in Colors)
        {
            colors.BirdColors.Add(scene.CreateObject("Record_" + type, colors.SceneObject).AddComponent(new PlayerData_BirdColor
            {
                ColorType = type,
                Name = type.ToString(),
                DisplayName = displayName,
                IsUnlocked = type == BirdColorTypes.Red,
                IsEquipped = type == BirdColorTypes.Red,
            }));
        }

        var equipment = Record(new PlayerData_BirdEquipments());
        equipment.Equipments.Add(scene.CreateObject("Record_FaceMask", equipment.SceneObject).AddComponent(new PlayerData_BirdEquipment
        {
            EquipmentType = BirdEquipmentTypes.FaceMask,
            Name = nameof(BirdEquipmentTypes.FaceMask),
        }));

        var variants = Record(new PlayerData_BirdVariants { CurrentVariantType = VariantTypes.Regular });
        foreach (var type in Enum.GetValues<VariantTypes>())
        {
            variants.BirdVariants.Add(scene.CreateObject("Record_" + type, variants.SceneObject).AddComponent(new PlayerData_BirdVariant
            {
                VariantType = type,
                Name = type.ToString(),
                IsUnlocked = type == VariantTypes.Regular,
            }));
        }

        var currencies = Record(new PlayerData_Currencies());
        foreach (var (type, _) in CurrencyItems)
        {
            currencies.Currencies.Add(scene.CreateObject("Record_" + type, currencies.SceneObject).AddComponent(new PlayerData_Currency { CurrencyType = type }));
        }

        var collectibles = Record(new PlayerData_InGameCollectibles());
        foreach (var (name, _) in VehicleCards)
        {
            collectibles.InGameCollectibles.Add(scene.CreateObject("Record_" + name, collectibles.SceneObject).AddComponent(new PlayerData_InGameCollectible
            {
                CollectibleType = InGameCollectibleTypes.VehicleCard,
                CollectibleName = name,
            }));
        }

        return root.AddComponent(new PlayerDataManager
        {
            PlayerProfile = Record(new PlayerData_PlayerProfile()),
            StageMode = Record(new PlayerData_StageMode()),
            GameSettings = Record(new PlayerData_GameSettings()),
            AllInGameCollectibles = collectibles,
            AllCurrencies = currencies,
            AllBirdVariants = variants,
            AllBirdEquipments = equipment,
            AllBirdColors = colors,
        });
    }
}
