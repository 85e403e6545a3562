using FlumboozleBirds.Engine.Events;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Data;

/// <summary>The profile record: best score, double-score turns, games played and the id the data was moved from.</summary>
public sealed class PlayerData_PlayerProfile : PlayerDataObject
{
    public const float LoadedMessageDelay = 1f;

    public string Nickname { get; set; } = string.Empty;

    /// <summary>Never written by the game.</summary>
    public string Username { get; set; } = string.Empty;

    /// <summary>The backend's player id of the logged-in account.</summary>
    public string BackendID { get; set; } = string.Empty;

    /// <summary>The best score as last read from or written to the server; a write never lowers it.</summary>
    public int BestScore { get; set; }

    /// <summary>The record's best score has been read and set as the high score.</summary>
    public bool IsBestScoreLoaded { get; private set; }

    public int DoubleScoreTurn { get; set; }

    public int PlayCount { get; set; }

    /// <summary>The guest account's player id whose data was moved into this account.</summary>
    public string BackendIDMigratedFrom { get; set; } = string.Empty;

    public IScoreSource? Score { get; set; }

    public IDoubleScoreStock? DoubleScoreStock { get; set; }

    public override bool StartInit(string data)
    {
        base.StartInit(data);
        if (data.Length == 0)
        {
            return true;
        }

        if (data.Length > 1 && !ReadPieces(data.Split(RecordText.FieldSeparator)))
        {
            return false;
        }

        Send(EventList.PlayerProfileDataLoaded, delaySeconds: LoadedMessageDelay);
        return true;
    }

    protected override void OnStart()
    {
        var messages = Scene.Messages;
        messages.AddListener(this, EventList.UpdateNickNameSuccess, m => Nickname = m.Data as string ?? string.Empty);
        messages.AddListener(this, EventList.AllScoreCalculated, OnAllScoreCalculated);
        messages.AddListener(this, EventList.GuestRegistrationSuccess, OnGuestLogin);
        messages.AddListener(this, EventList.GuestLoginSuccess, OnGuestLogin);
        messages.AddListener(this, EventList.AccountRegistrationSuccess, OnAccountRegistrationSuccess);
    }

    private bool ReadPieces(string[] pieces)
    {
        Utility.RemoveWhiteSpaceFromStringList(pieces);
        if (!RecordText.TryReadInt(pieces, 0, out var bestScore))
        {
            return false;
        }

        BestScore = bestScore;
        if (this.Require(Score) is { } score)
        {
            score.HighScore = BestScore;
            score.SetScoreText();
            IsBestScoreLoaded = true;
        }

        if (!RecordText.TryReadInt(pieces, 1, out var doubleScoreTurn))
        {
            return false;
        }

        DoubleScoreTurn = doubleScoreTurn;
        if (this.Require(DoubleScoreStock) is { } stock)
        {
            stock.Counter_DoubleScoreTurn = DoubleScoreTurn;
            stock.SetAbilityStatus();
        }

        if (pieces.Length > 2)
        {
            if (!RecordText.TryReadInt(pieces, 2, out var playCount))
            {
                return false;
            }

            PlayCount = playCount;
        }

        if (pieces.Length > 3)
        {
            BackendIDMigratedFrom = pieces[3];
        }

        return true;
    }

    private void OnAllScoreCalculated(Message message)
    {
        if (this.Require(Score) is not { } score)
        {
            return;
        }

        TakeBestScore(score.HighScore);
        PlayCount++;
        if (Backend_UserDataManager.Instance is { } userData)
        {
            userData.UpdatePlayerProfileData(null);
        }
    }

    /// <summary>Takes the high score as the best score unless it is lower than the best the server already has.</summary>
    public void TakeBestScore(int highScore) => BestScore = Math.Max(BestScore, highScore);

    private void OnGuestLogin(Message message) => BackendID = message.Data as string ?? string.Empty;

    private void OnAccountRegistrationSuccess(Message message)
    {
        BackendIDMigratedFrom = BackendID;
        BackendID = message.Data as string ?? string.Empty;
    }
}
