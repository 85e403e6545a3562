/*
 * Moves player progress between the scene's records and the backend. Login messages start the
 * work: a normal login reads the records, a new guest gets starting records, and a login after a
 * guest registered pushes the in-memory data up first. Each read runs as its own sequence and
 * hands the text to a record's StartInit; the record writes go through UpdateUserData, which needs
 * IsLoggedIn, while the display name travels by separate account calls. Answers arrive later in
 * callbacks, so code after a call must not assume it has finished.
 */
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Backend;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>
/// Keeps the player's progress in the backend's per-player user data: one record per kind, all
/// read after a login, the starting records of a new guest, and a guest's data moved into a newly
/// registered account.
/// </summary>
public sealed class Backend_UserDataManager : Singleton<Backend_UserDataManager>
{
    /// <summary>
    /// Seconds between the starting writes of a new guest. Three pauses of 0.5 make 1.5 seconds
    /// before the display name and profile are read back.
    /// </summary>
    public const float NewAccountWaitTime = 0.5f;
    /// <summary>
    /// Seconds before each write of a full save and once after the last. With nine pauses, the
    /// completion check begins no sooner than nine seconds after the start.
    /// </summary>
    public const float SaveAllWaitTime = 1f;
    /// <summary>
    /// Seconds between looks at the completion flag once the writes of a full save have gone out.
    /// </summary>
    public const float SaveAllCheckStep = 0.1f;
    /// <summary>
    /// Sequences are stopped by name, so start and stop must use the same constant.
    /// </summary>
    private const string SaveAllSequence = "IE_SaveAllDatas";
    private const string SaveNewAccountSequence = "IE_SaveNewAccountData";
    private const string LoadSequencePrefix = "IE_LoadUserData_";

    /// <summary>
    /// Numbers the load sequences, giving "IE_LoadUserData_0", "IE_LoadUserData_1" and so on, so
    /// loads started together keep separate names.
    /// </summary>
    private int _loadCounter;

    /// <summary>True once a login was followed by a load or a new-account save; until then writes are dropped.</summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>Scene value; not used.</summary>
    public Backend_UserDataTypes ResetDataTypes { get; set; }

    /// <summary>
    /// Set just before the equipment write is handed over and cleared by either answer, ahead of
    /// the caller's callback.
    /// </summary>
    public bool IsUpdatingBirdEquipmentData { get; private set; }

    /// <summary>
    /// Works as the equipment flag does, but for the colours; the two writes are tracked
    /// independently.
    /// </summary>
    public bool IsUpdatingBirdColorsData { get; private set; }

    /// <summary>
    /// Must be set before any read or write; without it the methods return and send no request.
    /// </summary>
    public BackendCalls? Backend { get; set; }

    /// <summary>
    /// Needed only when the player profile is written, together with DoubleScoreStock.
    /// </summary>
    public IScoreSource? Score { get; set; }

    public IDoubleScoreStock? DoubleScoreStock { get; set; }

    /// <summary>Writes the records of the map (one key per call); dropped before a login.</summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action? success, Action? failure)
    {
        // A dropped write calls neither success nor failure, so a callback means that the backend
        // call was made and answered.
        if (!IsLoggedIn || this.Require(Backend) is not { } backend)
        {
            return;
        }

        // Only for the log lines; the callers here pass maps with a single entry, so the first key
        // names the record.
        var firstKey = data.Keys.FirstOrDefault() ?? string.Empty;
        GameDebugLogger.Log_Focus("UpdateUserData: " + firstKey);
        backend.Send(c => c.UpdateUserDataAsync(data), result =>
        {
            if (result.IsSuccess)
            {
                success?.Invoke();
                return;
            }

            GameDebugLogger.Log_Focus("Got error setting user data: " + firstKey);
            Log.Error(result.Error!.Report);
            failure?.Invoke();
        });
    }

    /// <summary>
    /// Returns at once; exactly one record is picked from the answer, and the callbacks run when
    /// that answer arrives.
    /// </summary>
    public void LoadUserData(Backend_UserDataTypes record, Action<string> success, Action<Backend_FailureTypes>? failure, float delay)
    {
        StartSequence(LoadSequencePrefix + _loadCounter++, IE_LoadUserData(record, success, failure, delay));
    }

    /// <summary>
    /// The request takes no key: the backend answers with a map of user data, from which this
    /// record's entry is picked. An absent key is reported separately from a backend error, because
    /// callers create starting data only for the former.
    /// </summary>
    public IEnumerator<Wait> IE_LoadUserData(Backend_UserDataTypes record, Action<string> success, Action<Backend_FailureTypes>? failure, float delay)
    {
        var key = UserDataKeys.Of(record);
        // Even a delay of 0 gives up one step, so the request is never sent within the call that
        // started the sequence.
        yield return delay > 0f ? Wait.Seconds(delay) : Wait.NextFrame;
        if (this.Require(Backend) is not { } backend)
        {
            yield break;
        }

        backend.Send(c => c.GetUserDataAsync(), result =>
        {
            if (!result.IsSuccess)
            {
                Log.Error("Got error retrieving user data:" + result.Error!.Report);
                failure?.Invoke(Backend_FailureTypes.BackendError);
            }
            else if (result.Value.TryGetValue(key, out var value))
            {
                GameDebugLogger.Log_Focus("LoadUserDataResult: " + value);
                success(value);
            }
            else
            {
                Log.Warning("No such key in loaded data, key: " + key);
                failure?.Invoke(Backend_FailureTypes.NoKeyInLoadedData);
            }
        });
    }

    /// <summary>Reads every record after a login; "AllUserDataLoaded" goes out before any answer.</summary>
    public void LoadAllDatas()
    {
        GameDebugLogger.Log_Focus("LoadAllDatas");
        // Must come before the reads: the reactions to missing variants, equipment and colours
        // write starting records, and UpdateUserData would drop those while this is false.
        IsLoggedIn = true;
        GetDisplayName();
        // Checks all the records once, which is what lets the callbacks below use "!" on them.
        if (Records() is not { } records)
        {
            return;
        }

        LoadPlayerProfile(records);
        LoadUserData(Backend_UserDataTypes.StageModeData, text => records.StageMode!.StartInit(text),
            Missing(() => GameDebugLogger.Log_Focus("No Stage Mode data")), 0f);
        // The loaded message follows a StartInit that returned true, and also a missing key, so
        // listeners hear of a player who has no saved settings yet.
        LoadUserData(Backend_UserDataTypes.GameSettingsData, text => ThenSend(records.GameSettings!.StartInit(text), EventList.AllGameSettingsDataLoaded),
            Missing(() => Send(EventList.AllGameSettingsDataLoaded)), 0f);
        LoadUserData(Backend_UserDataTypes.AllCurrenciesData, text => ThenSend(records.AllCurrencies!.StartInit(text), EventList.AllCurrenciesDataLoaded),
            Missing(() =>
            {
                Send(EventList.AllCurrenciesDataLoaded);
                GameDebugLogger.Log_Focus("No currencies data");
            }), 0f);
        // For a missing key the loaded message goes out first, then the variants currently in
        // memory are written as the player's first record.
        LoadUserData(Backend_UserDataTypes.AllBirdVariantsData, text => ThenSend(records.AllBirdVariants!.StartInit(text), EventList.AllBirdVariantsDataLoaded),
            Missing(() =>
            {
                Send(EventList.AllBirdVariantsDataLoaded);
                GameDebugLogger.Log_Focus("No Bird Variants data");
                UpdateBirdVariantsData(null);
            }), 0f);
        // A missing key has the current equipment written to the backend; no message is sent from
        // here in either case.
        LoadUserData(Backend_UserDataTypes.AllBirdEquipmentsData, text => records.AllBirdEquipments!.StartInit(text),
            Missing(() =>
            {
                GameDebugLogger.Log_Focus("No Bird Equipments data");
                UpdateBirdEquipmentsData(null, null);
            }), 0f);
        LoadUserData(Backend_UserDataTypes.AllBirdColorsData, text => records.AllBirdColors!.StartInit(text),
            Missing(() =>
            {
                GameDebugLogger.Log_Focus("No Bird Colors data");
                UpdateBirdColorsData(null, null);
            }), 0f);
        // The reads above have only been started, so this tells listeners that loading is under
        // way, not that values are present.
        Send(EventList.AllUserDataLoaded);
    }

    public void SaveAllDatas(bool loadOnSuccess, float waitTime)
    {
        // A second call replaces a save still running, so two of them never interleave their
        // writes.
        StopSequence(SaveAllSequence);
        StartSequence(SaveAllSequence, IE_SaveAllDatas(loadOnSuccess, waitTime));
    }

    /// <summary>Every record held in memory, one write per pause, not waiting for the answers; the colours write ends it.</summary>
    public IEnumerator<Wait> IE_SaveAllDatas(bool loadOnSuccess, float waitTime)
    {
        GameDebugLogger.Log_Focus("SaveAllDatas");
        var complete = false;
        yield return Wait.Seconds(waitTime);
        // Each step passes StopSaveAllData as its failure callback, so one failed answer cancels
        // the steps still to come.
        UpdateDisplayName(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdateStageModeData(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdatePlayerProfileData(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdateGameSettingsData(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdateCurrenciesData(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdateBirdVariantsData(StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        UpdateBirdEquipmentsData(null, StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        // The only write with a success callback; its answer sets the flag that the loop below
        // waits for.
        UpdateBirdColorsData(() => complete = true, StopSaveAllData);
        yield return Wait.Seconds(waitTime);
        while (!complete)
        {
            yield return Wait.Seconds(SaveAllCheckStep);
        }

        // Reached only after the colours write succeeded. The account now holds the guest's data,
        // so it is read back and the guest id is removed from this device.
        if (loadOnSuccess)
        {
            LoadAllDatas();
            DataManager.Instance?.DeleteAccountGUID();
        }
    }

    /// <summary>
    /// Cancels the remaining writes and the wait for completion, and announces the failure. Writes
    /// already sent are not undone, so the account may hold part of the data.
    /// </summary>
    public void StopSaveAllData()
    {
        StopSequence(SaveAllSequence);
        Send(EventList.AccountDataTransferFailed);
    }

    /// <summary>
    /// Restarts the sequence if it is already running, so the starting records are written by one
    /// run at a time.
    /// </summary>
    public void SaveNewAccountData(float waitTime)
    {
        StopSequence(SaveNewAccountSequence);
        StartSequence(SaveNewAccountSequence, IE_SaveNewAccountData(waitTime));
    }

    /// <summary>The starting records of a guest account the login has just created.</summary>
    public IEnumerator<Wait> IE_SaveNewAccountData(float waitTime)
    {
        // Can run before the login flag is set, because the display name does not pass through
        // UpdateUserData.
        UpdateDisplayName(null);
        // Opens the gate for the record writes that follow; set any later, the variants write
        // would be dropped.
        IsLoggedIn = true;
        UpdateBirdVariantsData(null);
        yield return Wait.Seconds(waitTime);
        UpdateBirdEquipmentsData(null, null);
        yield return Wait.Seconds(waitTime);
        UpdateBirdColorsData(null, null);
        yield return Wait.Seconds(waitTime);
        // Reads back what the backend holds for the new account, after the pauses have given the
        // writes time to arrive.
        GetDisplayName();
        if (Records() is { } records)
        {
            LoadPlayerProfile(records);
        }
    }

    /// <summary>
    /// The name comes from the account info, not from the user data records, hence its own request.
    /// </summary>
    public void GetDisplayName()
    {
        if (this.Require(Backend) is not { } backend)
        {
            return;
        }

        backend.Send(c => c.GetAccountInfoAsync(), result =>
        {
            if (!result.IsSuccess)
            {
                Log.Error("Got error retrieving user data:" + result.Error!.Report);
                return;
            }

            // An account without a display name leaves the nickname in memory untouched.
            if (result.Value.DisplayName is { } displayName && Records()?.PlayerProfile is { } profile)
            {
                profile.Nickname = displayName;
            }
        });
    }

    /// <summary>
    /// Sends the profile's nickname and announces the result by message; the failure callback runs
    /// only for an error answered by the backend, not for the early returns.
    /// </summary>
    public void UpdateDisplayName(Action? failure)
    {
        GameDebugLogger.Log_Focus("UpdateDisplayName");
        if (Records()?.PlayerProfile is not { } profile || this.Require(Backend) is not { } backend)
        {
            return;
        }

        // An empty nickname is logged and not sent, so the name stored at the backend stays as it
        // is.
        if (profile.Nickname.Length == 0)
        {
            Log.Error("Nickname is null");
            return;
        }

        // Copied first, so the request carries the nickname as it was at this call even if the
        // profile changes meanwhile.
        var nickname = profile.Nickname;
        backend.Send(c => c.UpdateDisplayNameAsync(nickname), result =>
        {
            if (result.IsSuccess)
            {
                OnUpdateDisplayNameSuccess(result.Value);
                return;
            }

            Log.Error(result.Error!.Report);
            Send(EventList.UpdateNicknameFailure, result.Error.Report);
            failure?.Invoke();
        });
    }

    /// <summary>
    /// Passes on the name the backend returned, which need not be read from the profile again.
    /// </summary>
    public void OnUpdateDisplayNameSuccess(string displayName)
    {
        GameDebugLogger.Log_Focus("OnUpdateDisplayNameSuccess");
        Send(EventList.UpdateNickNameSuccess, displayName);
    }

    public void UpdatePlayerProfileData(Action? failure)
    {
        if (Records()?.PlayerProfile is not { } profile)
        {
            return;
        }

        // The profile text also draws on the score and the double-score stock; if either is absent
        // nothing is written, rather than a partial profile.
        if (this.Require(Score) is not { } score || this.Require(DoubleScoreStock) is not { } stock)
        {
            return;
        }

        Write(Backend_UserDataTypes.PlayerProfileData, UserDataRecords.PlayerProfile(profile, score, stock), failure);
    }

    public void UpdateStageModeData(Action? failure)
    {
        if (this.Require(StageModeManager.Instance) is not { } stages)
        {
            return;
        }

        Write(Backend_UserDataTypes.StageModeData, UserDataRecords.StageMode(stages), failure);
    }

    /// <summary>
    /// Needs no scene records, so unlike its neighbours it has no check of its own before writing.
    /// </summary>
    public void UpdateGameSettingsData(Action? failure) =>
        Write(Backend_UserDataTypes.GameSettingsData, UserDataRecords.GameSettings, failure);

    public void UpdateCurrenciesData(Action? failure)
    {
        // Both the stored records and the live manager feed the text, so both must be in the
        // scene.
        if (Records()?.AllCurrencies is not { } records || this.Require(CurrencyManager.Instance) is not { } live)
        {
            return;
        }

        Write(Backend_UserDataTypes.AllCurrenciesData, UserDataRecords.Currencies(records, live), failure);
    }

    /// <summary>
    /// Serves later saves as well as the first record of a new player, since it writes whatever the
    /// managers currently hold.
    /// </summary>
    public void UpdateBirdVariantsData(Action? failure)
    {
        if (Records()?.AllBirdVariants is not { } records || this.Require(CharacterVariantManager.Instance) is not { } character
            || this.Require(BirdVariantManager.Instance) is not { } live)
        {
            return;
        }

        var text = UserDataRecords.BirdVariants(records, character, live);
        GameDebugLogger.Log_Focus("allBirdVariantsData: " + text);
        Write(Backend_UserDataTypes.AllBirdVariantsData, text, failure);
    }

    public void UpdateInGameCollectiblesData(Action? failure)
    {
        if (Records()?.AllInGameCollectibles is not { } records)
        {
            return;
        }

        Write(Backend_UserDataTypes.AllInGameCollectiblesData, UserDataRecords.InGameCollectibles(records), failure);
    }

    /// <summary>Writes what the player sees; on success the records take it, on failure the items go back to the records.</summary>
    public void UpdateBirdEquipmentsData(Action? success, Action? failure)
    {
        if (Records()?.AllBirdEquipments is not { } records || this.Require(BirdEquipmentManager.Instance) is not { } live)
        {
            return;
        }

        // Raised only after both sources were found, so the early return above leaves it
        // unchanged.
        IsUpdatingBirdEquipmentData = true;
        WriteFlagItems(Backend_UserDataTypes.AllBirdEquipmentsData, "Updating allBirdEquipmentsData: ", records.Equipments, live.BirdEquipments,
            () =>
            {
                IsUpdatingBirdEquipmentData = false;
                success?.Invoke();
            },
            () =>
            {
                IsUpdatingBirdEquipmentData = false;
                failure?.Invoke();
            });
    }

    /// <summary>As <see cref="UpdateBirdEquipmentsData"/>, for the colours.</summary>
    public void UpdateBirdColorsData(Action? success, Action? failure)
    {
        if (Records()?.AllBirdColors is not { } records || this.Require(BirdColorManager.Instance) is not { } live)
        {
            return;
        }

        IsUpdatingBirdColorsData = true;
        WriteFlagItems(Backend_UserDataTypes.AllBirdColorsData, "Updating allBirdColorsData: ", records.BirdColors, live.BirdColors,
            () =>
            {
                GameDebugLogger.Log_Focus("Successfully updated bird color data");
                IsUpdatingBirdColorsData = false;
                success?.Invoke();
            },
            () =>
            {
                GameDebugLogger.Log_Focus("Failed to update bird color data");
                IsUpdatingBirdColorsData = false;
                failure?.Invoke();
            });
    }

    protected override void OnStart()
    {
        // Each login message leads to one path: guest login reads, guest registration writes
        // starting records, account login decides between transfer and read. Collectibles are
        // written whenever their update message arrives.
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.GuestLoginSuccess, _ => LoadAllDatas());
        messages.AddListener(this, EventList.GuestRegistrationSuccess, _ => SaveNewAccountData(NewAccountWaitTime));
        messages.AddListener(this, EventList.AccountLoginSuccess, _ => OnAccountLoginSuccess());
        messages.AddListener(this, EventList.InGameCollectiblesDataUpdated, _ => UpdateInGameCollectiblesData(null));
    }

    private void OnAccountLoginSuccess()
    {
        // When the account was registered from a guest, loading first would replace the guest's
        // progress in memory, so it is saved and then loaded. A missing authentication manager
        // counts as an ordinary login.
        if (Backend_AuthenticationManager.Instance is { IsRegisterAfterGUID: true })
        {
            SaveAllDatas(loadOnSuccess: true, SaveAllWaitTime);
        }
        else
        {
            LoadAllDatas();
        }
    }

    private void LoadPlayerProfile(PlayerDataManager records) =>
        LoadUserData(Backend_UserDataTypes.PlayerProfileData, text => records.PlayerProfile!.StartInit(text), failure =>
        {
            // A player without a stored profile is a normal case: the loaded message is still
            // sent, after the profile's own delay, so the game can go on with the values in
            // memory.
            if (failure == Backend_FailureTypes.NoKeyInLoadedData)
            {
                Send(EventList.PlayerProfileDataLoaded, delaySeconds: PlayerData_PlayerProfile.LoadedMessageDelay);
            }
            else
            {
                // The player is offered a retry instead of waiting for a profile that never comes.
                Send(EventList.PlayerProfileDataLoadFailure);
            }
        }, 0f);

    /// <summary>
    /// Shared by equipment and colours. Live items are changed first and written optimistically,
    /// while the records keep the last confirmed state. Say item 2 was just unlocked: on success
    /// record 2 becomes unlocked too, on failure item 2 is locked again from record 2.
    /// </summary>
    private void WriteFlagItems<T>(Backend_UserDataTypes key, string logPrefix, IReadOnlyList<PlayerData_FlagItem> records, IReadOnlyList<T> live, Action committed, Action rolledBack)
        where T : IUnlockableItem
    {
        // The list is new but holds the same item objects when they are classes, so the rollback
        // below reaches what the player sees.
        var items = live.Cast<IUnlockableItem>().ToList();
        var text = UserDataRecords.FlagItems(records, items);
        GameDebugLogger.Log_Focus(logPrefix + text);
        UpdateUserData(new Dictionary<string, string> { [UserDataKeys.Of(key)] = text },
            () =>
            {
                // Records and items are paired by position, so both lists must keep the same
                // order. With 5 records and 4 items, pairs 0 to 3 are copied and record 4 is left
                // alone.
                for (var i = 0; i < records.Count && i < items.Count; i++)
                {
                    records[i].IsUnlocked = items[i].IsUnlocked;
                    records[i].IsEquipped = items[i].IsEquipped;
                }

                // Called after the copy, so the caller's callback already finds the records up to
                // date.
                committed();
            },
            () =>
            {
                // The same pairing in the opposite direction: the records overwrite the items'
                // unlocked and equipped flags.
                for (var i = 0; i < records.Count && i < items.Count; i++)
                {
                    items[i].IsUnlocked = records[i].IsUnlocked;
                    items[i].IsEquipped = records[i].IsEquipped;
                }

                rolledBack();
            });
    }

    /// <summary>
    /// Wraps one record in a map under its key; there is no success callback, so callers learn only
    /// of failure.
    /// </summary>
    private void Write(Backend_UserDataTypes key, string text, Action? failure) =>
        UpdateUserData(new Dictionary<string, string> { [UserDataKeys.Of(key)] = text }, null, failure);

    /// <summary>
    /// Sends the message only when StartInit reported true; on false nothing is sent from here.
    /// </summary>
    private void ThenSend(bool completed, string messageName)
    {
        if (completed)
        {
            Send(messageName);
        }
    }

    // Only a missing record has a reaction here; a backend error on these reads is logged and nothing follows.
    private static Action<Backend_FailureTypes> Missing(Action reaction) => failure =>
    {
        if (failure == Backend_FailureTypes.NoKeyInLoadedData)
        {
            reaction();
        }
    };

    /// <summary>
    /// Sends with this manager as the sender; a delay of 0 is the default for messages without one.
    /// </summary>
    private void Send(string messageName, object? data = null, float delaySeconds = 0f) =>
        Scene.Messages.SendMessage(this, messageName, data, delaySeconds);

    /// <summary>
    /// All or nothing: if even one of the listed records is absent, the result is null and the
    /// caller does no work, even if it needed another record. In return, callers may use each
    /// listed record without a null check.
    /// </summary>
    private PlayerDataManager? Records()
    {
        if (PlayerDataManager.Instance is not { PlayerProfile: not null, StageMode: not null, GameSettings: not null, AllInGameCollectibles: not null, AllCurrencies: not null, AllBirdVariants: not null, AllBirdEquipments: not null, AllBirdColors: not null } records)
        {
            Log.Error($"{nameof(Backend_UserDataManager)}: the player data records are not all in the scene.");
            return null;
        }

        return records;
    }
}
