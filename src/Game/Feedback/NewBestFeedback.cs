/*
 * Shows a label the first time in a run that the counter passes the best score. A counted point
 * arrives through ScoreManager's PointCounted event, and the one that passes the test starts a
 * timed sequence that pops the label in, holds it, fades it and hides it. The Shown flag blocks
 * further shows until the next turn start clears it and cuts short a show still in progress. Score
 * has to be set before the component is enabled, because the subscription is made only then.
 */
using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>
/// Says what the counter's change of colour means, once a run: the first point that lifts the
/// counter above the best pops "NEW BEST" under it, with its fanfare, for a moment.
/// </summary>
public sealed class NewBestFeedback : Component
{
    public const float PopSeconds = 0.35f;
    /// <summary>
    /// Whole time on screen, fade included: 1.6 - 0.3 = 1.3 seconds pass before the fade begins,
    /// and the pop's 0.35 falls within them. It must stay above FadeSeconds.
    /// </summary>
    public const float ShowSeconds = 1.6f;
    public const float FadeSeconds = 0.3f;
    private const string ShowSequence = "IE_ShowNewBest";

    private readonly ShowSteps _show;
    /// <summary>
    /// Built once in OnCreate, so a fade needs no new closures. Both delegates look Label up when
    /// called, so it may be assigned after creation.
    /// </summary>
    private Func<float>? _alpha;
    private Action<float>? _setAlpha;

    public NewBestFeedback() => _show = new ShowSteps(this);

    public ScoreManager? Score { get; set; }

    /// <summary>The "NEW BEST" text, hidden until shown.</summary>
    public UiText? Label { get; set; }

    /// <summary>Shown already in this run.</summary>
    public bool Shown { get; private set; }

    protected override void OnCreate()
    {
        _alpha = () => Label!.Color.A;
        _setAlpha = a => Label!.Color = Label.Color.WithAlpha(a);
    }

    protected override void OnEnable()
    {
        if (Score is not null)
        {
            Score.PointCounted += OnPointCounted;
        }
    }

    protected override void OnDisable()
    {
        if (Score is not null)
        {
            Score.PointCounted -= OnPointCounted;
        }
    }

    protected override void OnStart()
    {
        if (this.Require(EventStateManager.Instance) is { } events)
        {
            events.AddListener(GameEvents.OnTurnStart, On_TurnStart);
        }
    }

    /// <summary>
    /// Stopping the sequence also skips its hiding step, so the label is hidden here.
    /// </summary>
    private void On_TurnStart()
    {
        Shown = false;
        StopSequence(ShowSequence);
        Label?.SceneObject.SetActive(false);
    }

    private void OnPointCounted(int worth)
    {
        // Equalling the best is not enough: with a best of 10, a counter of 10 returns here and 11
        // goes on. Without a label Shown stays false, so a later point can still trigger the show.
        if (Shown || Score is null || Score.Counter_Score <= Score.HighScore || Label is null)
        {
            return;
        }

        Shown = true;
        StopSequence(ShowSequence);
        // The steps read this property when they run, so it is set before the sequence starts.
        _show.Label = Label;
        StartSequence(ShowSequence, _show);
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayClip(audio.Source_Feedback, audio.NewBest);
        }
    }

    /// <summary>Pops the label in, holds it, fades it out and hides it; reusable, as it comes in many runs.</summary>
    private sealed class ShowSteps(NewBestFeedback feedback) : SequenceSteps
    {
        public UiText Label { get; set; } = null!;

        protected override bool Run(int index, out Wait wait)
        {
            var scene = feedback.Scene;
            var label = Label;
            switch (index)
            {
                case 0:
                    // Scale tweens target the transform and the fade targets the label, so
                    // leftovers of an interrupted show need both calls.
                    scene.Tweens.KillTarget(label.Transform);
                    scene.Tweens.KillTarget(label);
                    // The previous fade may have left the alpha at 0.
                    label.Color = label.Color.WithAlpha(1f);
                    label.SceneObject.SetActive(true);
                    PopIn.Play(scene, label.Transform, 0.2f, PopSeconds);
                    wait = Wait.Seconds(ShowSeconds - FadeSeconds);
                    return true;
                case 1:
                    scene.Tweens.To(label, feedback._alpha!, feedback._setAlpha!, 0f, FadeSeconds).SetRecyclable();
                    wait = Wait.Seconds(FadeSeconds);
                    return true;
                default:
                    // Reached at index 2, once the fade's wait is over; returning false ends the
                    // sequence.
                    label.SceneObject.SetActive(false);
                    wait = default;
                    return false;
            }
        }
    }
}
