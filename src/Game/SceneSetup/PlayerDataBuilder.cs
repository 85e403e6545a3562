/*
 * Builds the player's progression under one PlayerData object, in two layers: the live items with
 * their managers, and a parallel set of record objects gathered by PlayerDataManager. Both layers
 * read the same static tables where there is one, which keeps an item and its record at the same
 * position. Build runs the steps in the sequence ManagerPlacement demands, with the local store
 * first and the backend managers last. Those two groups are optional, and the returned Progression
 * holds null for what was not placed.
 */
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Storage;
using FlumboozleBirds.Game.Content;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Scoring.Currencies;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// Places the progression: colours, equipment, variants, currencies and collectibles with their
/// record objects; with a data folder the local store; with a backend client (and a data folder)
/// the account, cloud-record and leaderboard managers.
/// </summary>
public static class PlayerDataBuilder
{
    /// <summary>
    /// Joined to the data folder to give SettingsStore its full path, whereas CredentialStore is
    /// handed the folder itself.
    /// </summary>
    public const string LocalStoreFileName = "settings.json";

    /// <summary>High score needed for each colour; entry 0 (the starting red) is not read. Each step roughly doubles the last.</summary>
    public static readonly int[] ColorScoreRequirements = [0, 25, 50, 100, 200, 400];

    /// <summary>
    /// BuildColors and BuildRecords both walk this table, so its order fixes the position of a
    /// colour and of its record. ColorScoreRequirements runs parallel to it: Green is at index 2
    /// and needs 50, Platinum at index 5 needs 400. Adding or moving a colour means changing both
    /// arrays together.
    /// </summary>
    private static readonly (BirdColorTypes Type, string DisplayName, string Swatch)[] Colors =
    [
        (BirdColorTypes.Red, "Red", "#E84A3C"),
        (BirdColorTypes.Blue, "Blue", "#3C8CE8"),
        (BirdColorTypes.Green, "Green", "#4CC25A"),
        (BirdColorTypes.Orange, "Orange", "#F39A2B"),
        (BirdColorTypes.Purple, "Purple", "#9B5BD6"),
        (BirdColorTypes.Platinum, "Platinum", "#D8DDE3"),
    ];

    /// <summary>
    /// Read by BuildCurrencies for the items and by BuildRecords for their records; one new entry
    /// here adds both.
    /// </summary>
    private static readonly (CurrencyTypes Type, string DisplayName)[] CurrencyItems =
    [
        (CurrencyTypes.Gold, "Gold"),
        (CurrencyTypes.ScoreMultiplier, "Score Multiplier"),
        (CurrencyTypes.CollectiblesBox, "Collectibles Box"),
        (CurrencyTypes.BirdCoin, "Bird Coins"),
    ];

    /// <summary>
    /// The name serves as the scene object's name and as CollectibleName on both the card and its
    /// record. It has to be unique, since the cards share one CollectibleType and nothing else
    /// tells them apart.
    /// </summary>
    private static readonly (string Name, string DisplayName)[] VehicleCards =
    [
        ("VehicleCard_Balloon", "Balloon"),
        ("VehicleCard_Kite", "Kite"),
        ("VehicleCard_PaperPlane", "Paper Plane"),
    ];

    /// <summary>Cards a player needs of one kind to unlock it.</summary>
    public const int VehicleCardUnlockAmount = 5;

    /// <summary>Places the progression under <paramref name="managers"/>; the composition connects it.</summary>
    public static Progression Build(Scene scene, ManagerPlacement placement, SceneObject managers, GameSceneOptions options, GameSettings settings)
    {
        var root = scene.CreateObject("PlayerData", managers);

        // Stays null without a data folder, which also rules out the backend managers further
        // down.
        DataManager? local = null;
        if (options.DataDirectory is { } folder)
        {
            var log = scene.Log;
            // The first manager placed here, ahead of the item and record managers. Skipping it is
            // fine, because Place lets the order name managers that are not placed.
            local = placement.Place(root, new DataManager(
                settings.SecretKey,
                new SettingsStore(Path.Combine(folder, LocalStoreFileName), log),
                new CredentialStore(folder, log)));
        }

        // From here to BuildRecords the managers are placed with or without a store or backend.
        // The sequence of these calls is part of the contract: swapping two of them asks Place for
        // a manager the order has already passed, and it throws.
        placement.Place(root, new PromotionEventManager { IsFaceMaskEvent = settings.IsFaceMaskEvent });
        var colors = BuildColors(scene, placement, root);
        var equipment = BuildEquipment(scene, placement, root);
        BuildVariants(scene, placement, root);
        var currencies = BuildCurrencies(scene, placement, root);
        BuildCollectibles(scene, placement, root);
        var records = BuildRecords(scene, placement, root);

        // Online play needs both the client and the local store. A client given without a data
        // folder therefore still ends in the offline result, with the store and the three backend
        // managers null.
        if (options.BackendClient is not { } client || local is null)
        {
            return new Progression(local, colors, equipment, currencies, records, null, null, null, settings);
        }

        // Set before the client is wrapped and handed out, so the title is in place by the time a
        // manager can make a call.
        client.TitleId = settings.TitleId;
        // One instance is shared by the three managers below, so their calls go through the same
        // client, main thread and log.
        var calls = new BackendCalls(client, scene.MainThread, scene.Log);
        placement.Place(root, new BackendCentralManager());
        var authentication = placement.Place(root, new Backend_AuthenticationManager { Backend = calls });
        var userData = placement.Place(root, new Backend_UserDataManager { Backend = calls });
        var leaderboards = placement.Place(root, new Backend_LeaderboardManager { Backend = calls, PostsScores = options.PostsStatistics });
        placement.Place(root, new DebugManager());
        return new Progression(local, colors, equipment, currencies, records, authentication, userData, leaderboards, settings);
    }

    /// <summary>
    /// Creates the colour items first, because the manager is then given their parent object
    /// instead of a list.
    /// </summary>
    private static BirdColorManager BuildColors(Scene scene, ManagerPlacement placement, SceneObject root)
    {
        var parent = scene.CreateObject("BirdColors", root);
        foreach (var (type, displayName, swatch) in Colors)
        {
            // The starting colour is the player's from the first game.
            var first = type == BirdColorTypes.Red;
            // Red alone starts unlocked and equipped. BuildRecords repeats that rule for the
            // records, so a different starting colour has to be set in both places.
            scene.CreateObject("BirdColor_" + type, parent).AddComponent(new BirdColor
            {
                VariantType = type,
                Name = type.ToString(),
                DisplayName = displayName,
                Color = Color.FromHex(swatch),
                ItemIcon = ItemIcons.ForColor(Color.FromHex(swatch)),
                IsUnlocked = first,
                IsEquipped = first,
            });
        }

        var manager = placement.Place(root, new BirdColorManager { BirdColors_Parent = parent });
        // Copies the numbers into the manager's own list; altering that list later leaves the
        // static array as it is.
        manager.ScoreRequirements.AddRange(ColorScoreRequirements);
        return manager;
    }

    /// <summary>
    /// The single item is written out by hand, and BuildRecords writes its record by hand too, so a
    /// second piece of equipment needs an entry in both methods.
    /// </summary>
    private static BirdEquipmentManager BuildEquipment(Scene scene, ManagerPlacement placement, SceneObject root)
    {
        var parent = scene.CreateObject("BirdEquipments", root);
        scene.CreateObject("BirdEquipment_FaceMask", parent).AddComponent(new BirdEquipment
        {
            EquipmentType = BirdEquipmentTypes.FaceMask,
            Name = nameof(BirdEquipmentTypes.FaceMask),
            DisplayName = "Face Mask",
            CanUnlock = true,
            ItemIcon = ItemIcons.FaceMask,
        });
        return placement.Place(root, new BirdEquipmentManager { BirdEquipments_Parent = parent });
    }

    /// <summary>
    /// Regular is the variant unlocked from the start and also the current one; the record built in
    /// BuildRecords starts with the same two settings and must be kept in step.
    /// </summary>
    private static void BuildVariants(Scene scene, ManagerPlacement placement, SceneObject root)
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
        placement.Place(root, new BirdVariantManager { BirdVariants_Parent = parent });
        placement.Place(root, new CharacterVariantManager { CurrentVariantType = VariantTypes.Regular });
    }

    private static CurrencyManager BuildCurrencies(Scene scene, ManagerPlacement placement, SceneObject root)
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

        return placement.Place(root, new CurrencyManager { Currencies_Parent = parent });
    }

    /// <summary>
    /// Unlike the other item managers, this one receives no parent object: its lists are filled
    /// directly, so it is placed first and the cards are added afterwards.
    /// </summary>
    private static void BuildCollectibles(Scene scene, ManagerPlacement placement, SceneObject root)
    {
        var parent = scene.CreateObject("InGameCollectibles", root);
        var manager = placement.Place(root, new InGameCollectibleManager());
        foreach (var (name, _) in VehicleCards)
        {
            var card = scene.CreateObject(name, parent).AddComponent(new VehicleCardCollectible
            {
                CollectibleType = InGameCollectibleTypes.VehicleCard,
                CollectibleName = name,
                UnlockAmount = VehicleCardUnlockAmount,
            });
            // The same card instance goes into the general list and the vehicle list, so a change
            // made through one is seen through the other.
            manager.InGameCollectibles.Add(card);
            manager.VehicleCardsCollectibles.Add(card);
        }
    }

    /// <summary>The record objects, each element record named like the item at its position.</summary>
    private static PlayerDataManager BuildRecords(Scene scene, ManagerPlacement placement, SceneObject root)
    {
        var records = scene.CreateObject("PlayerDataRecords", root);
        // Names the object after the record's type, for example "PlayerData_Currencies", and
        // returns the attached component. The element records below hang under that component's
        // SceneObject, so the collection has to be attached before its elements are created.
        T Record<T>(T component) where T : PlayerDataObject => scene.CreateObject(typeof(T).Name, records).AddComponent(component);

        var colors = Record(new PlayerData_BirdColors());
        // Walks the same table as BuildColors, so the record at index 1 is Blue just as the item
        // at index 1 is.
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
        // Goes through the enum, not a table, so a new VariantTypes value gets a record here by
        // itself while its item must be added to BuildVariants by hand. Enum.GetValues sorts by
        // value, so items created there must follow that order for the positions to match.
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
            // A currency record is identified by its type alone, so the display name from the
            // table is dropped.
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

        // Placed once the five collections are filled. The profile, stage and settings records are
        // created inside this initializer, which is evaluated before Place runs, so the manager is
        // attached with its record properties already set.
        return placement.Place(root, new PlayerDataManager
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

/// <summary>The progression's managers that the composition connects; the local store and the backend managers only where they were placed.</summary>
public sealed record Progression(
    DataManager? Local,
    BirdColorManager Colors,
    BirdEquipmentManager Equipment,
    CurrencyManager Currencies,
    PlayerDataManager Records,
    Backend_AuthenticationManager? Authentication,
    Backend_UserDataManager? UserData,
    Backend_LeaderboardManager? Leaderboards,
    GameSettings Settings);
