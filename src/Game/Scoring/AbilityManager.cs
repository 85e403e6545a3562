/*
 * Runs the timed abilities of a turn and keeps the stock of double-score turns. Each ability has
 * an Is flag that tells the rest of the game it is on and a can flag that blocks a second start.
 * An Activate method starts a named sequence, which sets the flags, waits, and calls the matching
 * End method to reset them. The end of a turn stops all the sequences and calls all the End
 * methods, so no ability carries over. At game start one turn is taken from the stock, if there is
 * one, and every change made through the methods here is passed on to the profile callback.
 */
using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Physics;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Data;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;
using static FlumboozleBirds.Game.Birds.GameUnitAI;

namespace FlumboozleBirds.Game.Scoring;

/// <summary>
/// The timed abilities that change a turn (double score, decrease score, freeze, end kill, the
/// Flumboozle bird) and the stock of double-score turns earned from rewarded ads.
/// </summary>
public sealed class AbilityManager : Singleton<AbilityManager>, IDoubleScoreStock
{
    public const float DoubleScoreSeconds = 10f;
    public const float DecreaseScoreSeconds = 5f;
    public const float FreezeSeconds = 5f;
    public const float EndKillSeconds = 7f;
    public const float FlumboozleBirdSeconds = 5f;
    /// <summary>
    /// Added to the scale of the bird's body, not multiplied with it: a scale of 1 ends at 5.
    /// </summary>
    public const float EndKillGrowth = 4f;
    public const float EndKillShakeStrength = 3f;
    public const int EndKillShakeVibrato = 30;
    public const float EndKillShakeRandomness = 270f;
    /// <summary>
    /// Added to the x and y scale for as long as the ability lasts, while the collider radii grow
    /// by their own, much smaller amount below.
    /// </summary>
    public const float FlumboozleBirdGrowth = 10f;
    public const float FlumboozleBirdRadiusGrowth = 0.06f;

    /// <summary>
    /// Sequences are started, looked up and stopped by these names, so they must stay different
    /// from one another.
    /// </summary>
    public const string DoubleScoreSequence = "DoubleScore_Sequence";
    public const string DecreaseScoreSequence = "DecreaseScore_Sequence";
    public const string FreezeSequence = "Freeze_Sequence";
    public const string EndKillSequence = "EndKill_Sequence";
    public const string FlumboozleBirdSequence = "FlumboozleBird_Sequence";

    /// <summary>
    /// One object serves every start of double score, so it must keep no state of its own between
    /// runs.
    /// </summary>
    private readonly DoubleScoreSteps _doubleScore;
    /// <summary>
    /// Set only while an end kill runs, so that On_TurnEnd can kill the two tweens if the turn ends
    /// before the seven seconds are over.
    /// </summary>
    private Tween? _endKillGrowth;
    private Tween? _endKillShake;

    /// <summary>The in-game status line of the double-score turns.</summary>
    public AbilityManager() => _doubleScore = new DoubleScoreSteps(this);

    /// <summary>
    /// While this is null, SetAbilityStatus logs an error and returns before it touches the bird's
    /// eyes.
    /// </summary>
    public UiText? AbilityStatus { get; set; }

    public bool IsFlumboozleBird { get; private set; }

    public bool canFlumboozleBirdSequence { get; private set; } = true;

    public bool IsDoubleScore { get; private set; }

    public bool canDoubleScoreSequence { get; private set; } = true;

    public bool IsDecreaseScore { get; private set; }

    public bool canDecreaseScore { get; private set; } = true;

    public bool IsEndKill { get; private set; }

    public bool canEndKill { get; private set; } = true;

    public bool IsFreeze { get; private set; }

    public bool canFreeze { get; private set; } = true;

    /// <summary>
    /// Lasts for the whole turn, unlike IsDoubleScore, which runs out after its ten seconds.
    /// </summary>
    public bool IsDoubleScoreTurn { get; private set; }

    /// <summary>Double-score turns in stock, never below 0.</summary>
    public int Counter_DoubleScoreTurn { get; set; }

    /// <summary>Writes the stock into the cloud profile; the scene connects it to the user-data manager.</summary>
    public Action? UpdatePlayerProfileData { get; set; }

    public event EventHandler? DoubleScoreTurnActivated;

    public event EventHandler? DoubleScoreTurnDeActivated;

    public event EventHandler? DoubleScoreActivated;

    public event EventHandler? DoubleScoreDeActivated;

    /// <summary>Starts double score; a second start while it runs restarts its ten seconds.</summary>
    public void ActivateDoubleScore()
    {
        if (IsSequenceRunning(DoubleScoreSequence))
        {
            // Stopping does not go through EndDoubleScore, so the can flag is set by hand;
            // otherwise BeginDoubleScore would refuse the restart. A star caught 6 seconds in
            // makes the effect end at 16 seconds, and DoubleScoreActivated is raised again without
            // a DoubleScoreDeActivated in between.
            StopSequence(DoubleScoreSequence);
            canDoubleScoreSequence = true;
        }

        StartSequence(DoubleScoreSequence, _doubleScore);
    }

    /// <summary>
    /// Unlike double score, this ability and the three below ignore a start while they are running;
    /// the time left is not extended.
    /// </summary>
    public void ActivateDecreaseScore() => StartIfIdle(DecreaseScoreSequence, canDecreaseScore, DecreaseScore_Sequence);

    public void ActivateFreeze() => StartIfIdle(FreezeSequence, canFreeze, Freeze_Sequence);

    public void ActivateEndKill() => StartIfIdle(EndKillSequence, canEndKill, EndKill_Sequence);

    public void ActivateFlumboozleBird() => StartIfIdle(FlumboozleBirdSequence, canFlumboozleBirdSequence, FlumboozleBird_Sequence);

    /// <summary>
    /// Turns the double-score turn on without taking anything from the stock; CheckAbilities is the
    /// one that spends.
    /// </summary>
    public void ActivateDoubleScoreTurn()
    {
        IsDoubleScoreTurn = true;
        DoubleScoreTurnActivated?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>
    /// On_TurnEnd calls this after every turn, so the event is raised even when no double-score
    /// turn was on, and listeners have to cope with that. The same holds for EndDoubleScore.
    /// </summary>
    public void EndDoubleScoreTurn()
    {
        IsDoubleScoreTurn = false;
        DoubleScoreTurnDeActivated?.Invoke(this, EventArgs.Empty);
    }

    public void EndDoubleScore()
    {
        IsDoubleScore = false;
        canDoubleScoreSequence = true;
        if (AudioManager.Instance is { } audio)
        {
            audio.Pause(audio.Source_DoubleScore);
        }

        SetStarEyes(false);
        DoubleScoreDeActivated?.Invoke(this, EventArgs.Empty);
    }

    public void EndDecreaseScore()
    {
        IsDecreaseScore = false;
        canDecreaseScore = true;
    }

    public void EndFreeze()
    {
        IsFreeze = false;
        canFreeze = true;
    }

    public void EndEndKill()
    {
        IsEndKill = false;
        canEndKill = true;
    }

    public void EndFlumboozleBird()
    {
        IsFlumboozleBird = false;
        canFlumboozleBirdSequence = true;
        StopSequence(FlumboozleBirdSequence);
    }

    public void AddDoubleScoreTurn(int amount)
    {
        // A negative amount can take turns away, but the stock stops at 0: a stock of 1 and an
        // amount of -3 give 0.
        Counter_DoubleScoreTurn = Math.Max(0, Counter_DoubleScoreTurn + amount);
        SetAbilityStatus();
        UpdatePlayerProfileData?.Invoke();
    }

    public void OnVideoAdsCompleted(object? sender, EventArgs args) => AddDoubleScoreTurn(1);

    public void TestAddDoubleScoreTurn() => AddDoubleScoreTurn(1);

    /// <summary>Makes this game a double-score turn when one is in stock, and takes it from the stock.</summary>
    public void CheckAbilities(bool isDataLoaded)
    {
        if (Counter_DoubleScoreTurn <= 0)
        {
            return;
        }

        IsDoubleScoreTurn = true;
        DoubleScoreTurnActivated?.Invoke(this, EventArgs.Empty);
        // Comes before the stock is lowered, so the line still counts the turn being played. With
        // the last turn it reads "1 TURN" and the star eyes stay on; after the subtraction it
        // would clear both.
        SetAbilityStatus();
        Counter_DoubleScoreTurn -= 1;
        // Called after the subtraction, so the profile receives the stock without the turn just
        // used.
        UpdatePlayerProfileData?.Invoke();
    }

    /// <summary>
    /// Shows the stock both as text and as star eyes on the bird. An empty stock clears the text
    /// and brings back the normal eyes.
    /// </summary>
    public void SetAbilityStatus()
    {
        if (AbilityStatus is null)
        {
            Log.Error($"{nameof(AbilityManager)}: {nameof(AbilityStatus)} is not assigned.");
            return;
        }

        if (Counter_DoubleScoreTurn <= 0)
        {
            SetStarEyes(false);
            AbilityStatus.Text = string.Empty;
            return;
        }

        SetStarEyes(true);
        var stock = Counter_DoubleScoreTurn.ToString(CultureInfo.InvariantCulture);
        // A stock of 1 gives "1 TURN" and 3 gives "3 TURNS".
        AbilityStatus.Text = "2X SCORE\n" + stock + " " + (Counter_DoubleScoreTurn < 2 ? "TURN" : "TURNS");
    }

    protected override void OnStart()
    {
        // Without the event manager nothing is subscribed, so turns are neither taken from the
        // stock at game start nor cleaned up at turn end.
        if (this.Require(EventStateManager.Instance) is not { } events)
        {
            return;
        }

        events.AddListener(GameEvents.OnGameStart, On_GameStart);
        events.AddListener(GameEvents.OnTurnEnd, On_TurnEnd);
        // Refreshes the line once the game is over, which is when the stock lowered by
        // CheckAbilities becomes visible.
        events.AddListener(GameEvents.OnGameEnd, SetAbilityStatus);
    }

    private void On_GameStart()
    {
        GameDebugLogger.Log_Focus("On_GameStart");
        CheckAbilities(false);
    }

    private void On_TurnEnd()
    {
        // The sequences are stopped before the flags are reset below, so none of them can resume
        // and act on a turn that is already over.
        StopSequence(DoubleScoreSequence);
        StopSequence(DecreaseScoreSequence);
        StopSequence(FreezeSequence);
        StopSequence(EndKillSequence);
        StopSequence(FlumboozleBirdSequence);

        // A stopped end kill must not keep growing and shaking the bird after the turn.
        _endKillGrowth?.Kill();
        _endKillShake?.Kill();
        _endKillGrowth = null;
        _endKillShake = null;

        // Called whether or not the ability was on, which brings every flag back to its idle value
        // for the next turn.
        EndFlumboozleBird();
        EndDoubleScore();
        EndFreeze();
        EndDecreaseScore();
        EndEndKill();
        EndDoubleScoreTurn();
    }

    private void StartIfIdle(string name, bool canStart, Func<IEnumerator<Wait>> sequence)
    {
        if (canStart)
        {
            // Calling an iterator method runs none of its body, so the flags change only when the
            // sequence takes its first step, not here.
            StartSequence(name, sequence());
        }
    }

    /// <summary>
    /// Returns false when double score may not start, which makes the step sequence end at once
    /// without waiting.
    /// </summary>
    private bool BeginDoubleScore()
    {
        if (!canDoubleScoreSequence)
        {
            return false;
        }

        canDoubleScoreSequence = false;
        IsDoubleScore = true;
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.Source_DoubleScore);
        }

        SetStarEyes(true);
        DoubleScoreActivated?.Invoke(this, EventArgs.Empty);
        return true;
    }

    private IEnumerator<Wait> DecreaseScore_Sequence()
    {
        canDecreaseScore = false;
        IsDecreaseScore = true;
        yield return Wait.Seconds(DecreaseScoreSeconds);
        EndDecreaseScore();
    }

    private IEnumerator<Wait> Freeze_Sequence()
    {
        canFreeze = false;
        IsFreeze = true;
        yield return Wait.Seconds(FreezeSeconds);
        EndFreeze();
    }

    /// <summary>The bird stops in the air, swells and trembles for seven seconds, then bursts.</summary>
    private IEnumerator<Wait> EndKill_Sequence()
    {
        // Checked before any flag is set, so without a complete bird the ability ends at once and
        // can still be started later.
        if (RequirePlayer() is not { } player)
        {
            yield break;
        }

        canEndKill = false;
        IsEndKill = true;
        // Gravity, physics response and speed are all taken away, so the bird hangs still while it
        // swells.
        if (player.GetComponent<RigidBody2D>() is { } body)
        {
            body.GravityScale = 0f;
            body.IsKinematic = true;
            body.Velocity = Vector2.Zero;
        }

        if (player.Body_Root is { } bodyRoot)
        {
            var grown = bodyRoot.Transform.LocalScale + new Vector3(EndKillGrowth);
            _endKillGrowth = Scene.Tweens.Scale(bodyRoot.Transform, grown, EndKillSeconds);
        }

        // The shake works on the player's own transform and the growth on the body root, so the
        // two tweens do not overwrite each other's scale.
        _endKillShake = ScaleShake.Start(Scene, player.Transform, EndKillSeconds, EndKillShakeStrength, EndKillShakeVibrato, EndKillShakeRandomness);
        yield return Wait.Seconds(EndKillSeconds);
        // Both tweens last as long as the wait and have run out by now, so the handles are dropped
        // and a later On_TurnEnd does not kill them again.
        _endKillGrowth = null;
        _endKillShake = null;
        // Runs before EndEndKill, so IsEndKill is still true during this call.
        player.InvokeDeath();
        EndEndKill();
    }

    /// <summary>The bird swells to an angry giant for five seconds.</summary>
    private IEnumerator<Wait> FlumboozleBird_Sequence()
    {
        if (RequirePlayer() is not { } player)
        {
            yield break;
        }

        canFlumboozleBirdSequence = false;
        IsFlumboozleBird = true;
        GrowFlumboozleBird(player, 1f);
        player.SetActiveBodyPart(body_parts_name.angry_emoticon, true);
        yield return Wait.Seconds(FlumboozleBirdSeconds);
        // Takes off the same amounts that were added, so a scale of 1 goes to 11 and back to 1,
        // and other changes made to the scale in the meantime are kept.
        GrowFlumboozleBird(player, -1f);
        player.SetActiveBodyPart(body_parts_name.angry_emoticon, false);
        EndFlumboozleBird();
    }

    /// <summary>
    /// Direction is 1 to grow and -1 to shrink. The sensor and the bird's own collider each change
    /// only if they exist.
    /// </summary>
    private static void GrowFlumboozleBird(PlayerAI player, float direction)
    {
        var transform = player.Transform;
        var growth = FlumboozleBirdGrowth * direction;
        transform.LocalScale += new Vector3(growth, growth, 0f);
        var radius = FlumboozleBirdRadiusGrowth * direction;
        if (player.body_parts[(int)body_parts_name.Sensor].GetComponent<CircleCollider2D>() is { } sensor)
        {
            sensor.Radius += radius;
        }

        if (player.GetComponent<CircleCollider2D>() is { } own)
        {
            own.Radius += radius;
        }
    }

    /// <summary>
    /// Switches the two kinds of eyes in opposite directions, so the bird shows one of them and not
    /// both. Without a complete bird it does nothing, and the caller carries on.
    /// </summary>
    private void SetStarEyes(bool star)
    {
        if (RequirePlayer() is not { } player)
        {
            return;
        }

        player.SetActiveBodyPart(body_parts_name.eye, !star);
        player.SetActiveBodyPart(body_parts_name.eye_star, star);
    }

    private PlayerAI? RequirePlayer()
    {
        var player = CharacterManager.Instance?.PlayerUnit;
        // The parts are indexed by enum value, so the list must be longer than the value of
        // eye_star. This protects the other parts used here only while their values are not above
        // that one; a new part with a higher value needs a new limit.
        var complete = player is not null && player.body_parts.Count > (int)body_parts_name.eye_star ? player : null;
        return this.Require(complete, "player bird with its eye, emoticon, sensor and star-eye parts");
    }

    /// <summary>Double score for ten seconds; reusable, as every caught star starts it.</summary>
    private sealed class DoubleScoreSteps(AbilityManager abilities) : SequenceSteps
    {
        protected override bool Run(int index, out Wait wait)
        {
            // The wait counts only when the method returns true. Step 0 begins the effect and asks
            // for ten seconds; step 1 ends it and returns false to finish the sequence.
            wait = Wait.Seconds(DoubleScoreSeconds);
            if (index == 0)
            {
                return abilities.BeginDoubleScore();
            }

            abilities.EndDoubleScore();
            return false;
        }
    }
}
