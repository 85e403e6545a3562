using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Flow;
using FlumboozleBirds.Game.Scoring;
using FlumboozleBirds.Game.Support.Audio;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>
/// The Star's double score, shown while it runs: "×2" by the counter over a bar of the time left,
/// which empties from the right. The pickup and the running out each have their sound.
/// </summary>
public sealed class DoubleScoreFeedback : Component
{
    public const float PopSeconds = 0.3f;

    private double _start = double.NaN;

    public AbilityManager? Abilities { get; set; }

    /// <summary>Holds the "×2" and the bar; hidden while double score is off.</summary>
    public SceneObject? Display { get; set; }

    /// <summary>The bar's fill: its full width is the whole double score.</summary>
    public UiImage? Fill { get; set; }

    public float FillWidth { get; set; }

    public bool IsShowing => !double.IsNaN(_start);

    /// <summary>The share of the double score left, 0 when none runs.</summary>
    public float TimeLeft => IsShowing ? Math.Clamp(1f - (float)(Clock.Time - _start) / AbilityManager.DoubleScoreSeconds, 0f, 1f) : 0f;

    protected override void OnEnable()
    {
        if (Abilities is not null)
        {
            Abilities.DoubleScoreActivated += OnActivated;
            Abilities.DoubleScoreDeActivated += OnDeActivated;
        }
    }

    protected override void OnDisable()
    {
        if (Abilities is not null)
        {
            Abilities.DoubleScoreActivated -= OnActivated;
            Abilities.DoubleScoreDeActivated -= OnDeActivated;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsShowing || Fill is null)
        {
            return;
        }

        var left = TimeLeft;
        Fill.Size = new Vector2(FillWidth * left, Fill.Size.Y);
        Fill.Transform.LocalPosition = new Vector3(-FillWidth * (1f - left) / 2f, 0f, 0f);
    }

    private void OnActivated(object? sender, EventArgs args)
    {
        _start = Clock.Time;
        if (Display is not null)
        {
            Display.SetActive(true);
            PopIn.Play(Scene, Display.Transform, 0.3f, PopSeconds);
        }

        OnUpdate();
        Play(AudioManager.Instance?.StarPickup);
    }

    // Raised at every turn end too, running or not: only a double score that runs out on its own sounds its end.
    private void OnDeActivated(object? sender, EventArgs args)
    {
        if (!IsShowing)
        {
            return;
        }

        _start = double.NaN;
        Display?.SetActive(false);
        if (EventStateManager.Instance is { OnGameRun: true })
        {
            Play(AudioManager.Instance?.DoubleScoreEnd);
        }
    }

    private static void Play(Engine.Audio.AudioClip? clip)
    {
        if (AudioManager.Instance is { } audio)
        {
            audio.PlayClip(audio.Source_Feedback, clip);
        }
    }
}
