using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Cosmetics;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Scoring;

/// <summary>
/// Counts the running turn's score with the ability adjustments, shows it with a short pulse and a
/// sound, and at turn end settles the high score, has it saved and announces it.
/// </summary>
public sealed class ScoreManager : Singleton<ScoreManager>, IScoreSource
{
    public const float PulseSeconds = 0.15f;
    public const float PulseFontGrowth = 30f;
    public const int StartingLives = 3;
    private const string PulseSequenceName = "IE_AnimateScore";

    private readonly ScorePulse _pulse;
    private readonly ScoreTexts _texts = new();
    private EventStateManager? _eventStateManager;

    // The high score as the turn end's message carries it, boxed again only when it changes.
    private object? _announcedHighScore;

    public ScoreManager() => _pulse = new ScorePulse(this);

    public int Counter_Life { get; private set; }

    /// <summary>Score of the running turn; may go below 0.</summary>
    public int Counter_Score { get; private set; }

    public int CurrentScore { get; private set; }

    public int HighScore { get; set; }

    /// <summary>Added to every counted point event.</summary>
    public int CareerBonus { get; set; }

    public UiText? Text_Counter_Score { get; set; }

    public UiText? Text_CurrentScore { get; set; }

    public UiText? Text_HighScore { get; set; }

    public bool canAnimateScore { get; private set; } = true;

    /// <summary>Stores the local data, the high score among it; the scene connects it to the local store.</summary>
    public Action? SaveData { get; set; }

    /// <summary>A point event was counted, with what it was worth after the bonus and the abilities.</summary>
    public event Action<int>? PointCounted;

    /// <summary>Counts one point event, worth <paramref name="score"/> before the bonus and the abilities.</summary>
    public void CountScore(int score)
    {
        if (_eventStateManager is not { OnGameRun: true })
        {
            return;
        }

        var before = Counter_Score;
        Counter_Score += score + CareerBonus;
        if (this.Require(AbilityManager.Instance) is { } abilities)
        {
            if (abilities.IsDoubleScore)
            {
                Counter_Score += 1;
            }

            if (abilities.IsDecreaseScore)
            {
                Counter_Score -= 2;
            }

            if (abilities.IsDoubleScoreTurn)
            {
                Counter_Score += 1;
            }
        }

        if (Text_Counter_Score is not { } counter)
        {
            Log.Error($"{nameof(ScoreManager)}: {nameof(Text_Counter_Score)} is not assigned.");
            return;
        }

        counter.Text = _texts.Of(Counter_Score);

        // The pulse is motion too; a player who asked for stillness sees the number change, nothing more.
        if (canAnimateScore && !PlayerOptionsManager.IsMotionReduced)
        {
            _pulse.Counter = counter;
            StartSequence(PulseSequenceName, _pulse);
        }

        if (AudioManager.Instance is { } audio)
        {
            audio.PlayClip(audio.Source_GameScore, audio.ScorePoint);
            if (Counter_Score % 10 == 0)
            {
                audio.Play(audio.Source_RecordBreak);
            }
        }

        if (HighScore < Counter_Score && ColorManager.Instance is { } colors)
        {
            counter.Color = colors.New_Record;
        }

        PointCounted?.Invoke(Counter_Score - before);
    }

    public void SetScoreText()
    {
        if (Text_CurrentScore is null || Text_HighScore is null)
        {
            Log.Error($"{nameof(ScoreManager)}: the score texts are not assigned.");
            return;
        }

        Text_CurrentScore.Text = _texts.Of(CurrentScore);
        Text_HighScore.Text = _texts.Of(HighScore);
        GameDebugLogger.Log_UserStat($"score {Text_CurrentScore.Text}, best {Text_HighScore.Text}");
    }

    public void DetermineCurrentScore() => CurrentScore = Counter_Score;

    public void DetermineHighScore()
    {
        GameDebugLogger.Log_Focus("Determine High Score");
        if (HighScore < CurrentScore)
        {
            HighScore = CurrentScore;
        }
    }

    public void ResetCounter()
    {
        Counter_Life = StartingLives;
        Counter_Score = 0;
        CurrentScore = 0;
        if (Text_Counter_Score is not { } counter)
        {
            Log.Error($"{nameof(ScoreManager)}: {nameof(Text_Counter_Score)} is not assigned.");
            return;
        }

        counter.Text = "0";
        if (ColorManager.Instance is { } colors)
        {
            counter.Color = colors.Full_Black;
        }
    }

    protected override void OnStart()
    {
        _eventStateManager = this.Require(EventStateManager.Instance);
        if (_eventStateManager is null)
        {
            return;
        }

        _eventStateManager.AddListener(GameEvents.OnTurnStart, ResetCounter);
        _eventStateManager.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
    }

    private void On_TurnEnd()
    {
        DetermineCurrentScore();
        DetermineHighScore();
        SetScoreText();
        SaveData?.Invoke();

        if (_announcedHighScore is not int announced || announced != HighScore)
        {
            _announcedHighScore = _texts.Boxed(HighScore);
        }

        Scene.Messages.SendMessage(this, EventList.AllScoreCalculated, _announcedHighScore);
    }

    /// <summary>One pulse at a time, so the font always returns to its base size; written as reusable steps, as it runs on every point.</summary>
    private sealed class ScorePulse(ScoreManager score) : SequenceSteps
    {
        public UiText Counter { get; set; } = null!;

        protected override bool Run(int index, out Wait wait)
        {
            wait = Wait.Seconds(PulseSeconds);
            if (index == 0)
            {
                score.canAnimateScore = false;
                Counter.FontSize += PulseFontGrowth;
                return true;
            }

            Counter.FontSize -= PulseFontGrowth;
            score.canAnimateScore = true;
            return false;
        }
    }
}
