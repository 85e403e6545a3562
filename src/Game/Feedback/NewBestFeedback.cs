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
    public const float ShowSeconds = 1.6f;
    public const float FadeSeconds = 0.3f;
    private const string ShowSequence = "IE_ShowNewBest";

    private Func<float>? _alpha;
    private Action<float>? _setAlpha;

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

    private void On_TurnStart()
    {
        Shown = false;
        StopSequence(ShowSequence);
        Label?.SceneObject.SetActive(false);
    }

    private void OnPointCounted(int worth)
    {
        if (Shown || Score is null || Score.Counter_Score <= Score.HighScore || Label is null)
        {
            return;
        }

        Shown = true;
        StopSequence(ShowSequence);
        StartSequence(ShowSequence, IE_Show(Label));
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayClip(audio.Source_Feedback, audio.NewBest);
        }
    }

    private IEnumerator<Wait> IE_Show(UiText label)
    {
        Scene.Tweens.KillTarget(label.Transform);
        Scene.Tweens.KillTarget(label);
        label.Color = label.Color.WithAlpha(1f);
        label.SceneObject.SetActive(true);
        PopIn.Play(Scene, label.Transform, 0.2f, PopSeconds);
        yield return Wait.Seconds(ShowSeconds - FadeSeconds);
        Scene.Tweens.To(label, _alpha!, _setAlpha!, 0f, FadeSeconds).SetRecyclable();
        yield return Wait.Seconds(FadeSeconds);
        label.SceneObject.SetActive(false);
    }
}
