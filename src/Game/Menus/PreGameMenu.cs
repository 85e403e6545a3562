using System.Globalization;
using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Scoring.Currencies;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Menus;

/// <summary>
/// The main screen between runs: play (or a tap anywhere), the game modes, the boards, settings,
/// equipment, share, rate and the double-score booster, with the bird-coin balance and a status line.
/// </summary>
public sealed class PreGameMenu : UIMenu
{
    public const string ScoreUpdateFailureText = "Failed to update score heh.. play 1 more round to upload score again!";
    public const string ShareTitle = "Share Score";

    public UiButton? BackgroundButton { get; set; }

    public UiButton? LeaderboardButton { get; set; }

    /// <summary>Opens the privacy-policy page.</summary>
    public UiButton? TestButton { get; set; }

    public UiButton? PlayerSettingsButton { get; set; }

    public UiButton? BoosterButton { get; set; }

    public UiButton? BirdEquipmentButton { get; set; }

    /// <summary>The new-unlock badge on the equipment button.</summary>
    public UiText? BirdEquipmentNotificationText { get; set; }

    public UiButton? ShareButton { get; set; }

    public UiButton? RateButton { get; set; }

    public UiButton? PlayButton { get; set; }

    /// <summary>The start control set up in the scene: the game-mode selection, the way to the stages.</summary>
    public UiButton? ModesButton { get; set; }

    public UiText? CoinAmount { get; set; }

    public UiText? StatusText { get; set; }

    public string PrivacyPolicyAddress { get; set; } = string.Empty;

    /// <summary>The store page the share text points to.</summary>
    public string StoreAddress { get; set; } = string.Empty;

    /// <summary>The platform's address opener; the composition connects it.</summary>
    public Func<string, bool>? OpenAddress { get; set; }

    /// <summary>The platform's share sheet (title, text); the services connect it.</summary>
    public Action<string, string>? ShareText { get; set; }

    /// <summary>"I scored …": the high score, not the last one, and the store page.</summary>
    public static string ShareMessage(int highScore, string storeAddress) =>
        "I scored " + highScore.ToString(CultureInfo.InvariantCulture)
        + " in #FlumboozleBird! Try to beat me if you can! via @quorvexgames Download game at " + storeAddress;

    /// <summary>Shows the badge exactly when a colour or an equipment piece is newly unlocked.</summary>
    public void CheckBirdEquipmentNotification()
    {
        if (BirdEquipmentNotificationText is null)
        {
            return;
        }

        var hasNew = BirdEquipmentManager.Instance is { HasNewUnlock: true } || BirdColorManager.Instance is { HasNewUnlock: true };
        BirdEquipmentNotificationText.SceneObject.SetActive(hasNew);
    }

    protected override void OnCreate()
    {
        BirdEquipmentNotificationText?.SceneObject.SetActive(false);
        On(LeaderboardButton, () => Open(MenuTypes.Menu_Leaderboard));
        On(PlayerSettingsButton, () => Open(MenuTypes.Menu_PlayerSettings));
        On(TestButton, OpenPrivacyPolicy);
        On(BoosterButton, () => OpenCallToAction(MenuActions.ViewAdsForDoubleScoreTurn));
        On(BirdEquipmentButton, () => Open(MenuTypes.Menu_BirdEquipment));
        On(PlayButton, PlayArcade);
        On(BackgroundButton, PlayArcade);
        On(ShareButton, Share);
        On(RateButton, () => OpenCallToAction(MenuActions.Rate));
        On(ModesButton, () => GameMaster.Instance?.StartGame());
    }

    protected override void OnEnable() => CheckBirdEquipmentNotification();

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnTurnStart, () => SetStatus(string.Empty));
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.ScoreUpdateFailure, _ => SetStatus(ScoreUpdateFailureText));
        messages.AddListener(this, EventList.CurrencyGained, OnCurrencyGained);
        messages.AddListener(this, EventList.AllCurrenciesDataLoaded, _ => OnAllCurrenciesDataLoaded());
        messages.AddListener(this, EventList.UnlockColorsChecked, _ => CheckBirdEquipmentNotification());
        messages.AddListener(this, EventList.UnlockBirdEquipmentsChecked, _ => CheckBirdEquipmentNotification());
        CheckBirdEquipmentNotification();
    }

    private static void On(UiButton? button, Action action)
    {
        if (button is not null)
        {
            button.Clicked += action;
        }
    }

    private static void Open(MenuTypes menu) => MenuManager.Instance?.SetActiveMenu(menu, true);

    private static void OpenCallToAction(MenuActions action)
    {
        if (MenuManager.Instance is not { } menus)
        {
            return;
        }

        menus.SetActiveMenu(MenuTypes.Menu_CallToAction, false);
        (menus.GetMenu(MenuTypes.Menu_CallToAction) as CallToActionMenu)?.SetMenu((int)action);
    }

    private void PlayArcade()
    {
        if (this.Require(GameModeManager.Instance) is not { } modes)
        {
            return;
        }

        modes.SetCurrentGameMode(GameModeTypes.Arcade);
        modes.InitGameMode();
    }

    private void OpenPrivacyPolicy()
    {
        if (this.Require(OpenAddress, "address opener") is { } open && !open(PrivacyPolicyAddress))
        {
            Log.Warning($"The privacy-policy address '{PrivacyPolicyAddress}' could not be opened.");
        }
    }

    private void Share()
    {
        var text = ShareMessage(ScoreManager.Instance?.HighScore ?? 0, StoreAddress);
        if (ShareText is null)
        {
            Log.Warning("Sharing is not there yet: nothing was shared.");
            return;
        }

        ShareText(ShareTitle, text);
    }

    private void SetStatus(string text)
    {
        if (StatusText is not null)
        {
            StatusText.Text = text;
        }
    }

    private void OnCurrencyGained(Message message)
    {
        if (message.Data is not string data || CoinAmount is null)
        {
            return;
        }

        var comma = data.IndexOf(',', StringComparison.Ordinal);
        if (comma < 0 || !data.AsSpan(0, comma).SequenceEqual(nameof(CurrencyTypes.BirdCoin)))
        {
            return;
        }

        // A total written as the number's own decimal is shown as a number, written into the text's
        // own buffer, so a new total makes no string; any other piece is shown as it is.
        var total = data.AsSpan(comma + 1);
        Span<char> decimalForm = stackalloc char[11];
        if (int.TryParse(total, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coins)
            && coins.TryFormat(decimalForm, out var length, default, CultureInfo.InvariantCulture)
            && decimalForm[..length].SequenceEqual(total))
        {
            CoinAmount.SetNumber(coins);
        }
        else if (!total.SequenceEqual(CoinAmount.Text))
        {
            CoinAmount.Text = data[(comma + 1)..];
        }
    }

    private void OnAllCurrenciesDataLoaded()
    {
        var currencies = PlayerDataManager.Instance?.AllCurrencies?.Currencies;
        if (CoinAmount is not null && currencies is { Count: > (int)CurrencyTypes.BirdCoin })
        {
            CoinAmount.SetNumber(currencies[(int)CurrencyTypes.BirdCoin].Value);
        }
    }
}
