namespace FlumboozleBirds.Game.Data;

/// <summary>The cloud records; each value's name is its key in the player's user data (<see cref="UserDataKeys"/>).</summary>
public enum Backend_UserDataTypes
{
    AllCarData = 0,
    StageModeData = 1,
    GameSettingsData = 2,
    AllInGameCollectiblesData = 3,
    AllCurrenciesData = 4,
    PlayerProfileData = 5,
    AllBirdVariantsData = 6,
    AllBirdEquipmentsData = 7,
    AllBirdColorsData = 8,
}

/// <summary>The one way from a cloud record to its key in the player's user data.</summary>
public static class UserDataKeys
{
    public static string Of(Backend_UserDataTypes record) => record.ToString();
}

public enum Backend_FailureTypes
{
    /// <summary>The user data has no entry for the key.</summary>
    NoKeyInLoadedData = 0,

    /// <summary>The backend could not be asked or answered an error (the server unreachable, say).</summary>
    BackendError = 1,
}
