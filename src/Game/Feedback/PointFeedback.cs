using System.Globalization;
using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Options;
using FlumboozleBirds.Game.Scoring;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>
/// Each point, seen where the player looks: a small puff pops by the bird and a "+N" with the
/// point's worth rises from it and fades. A few labels take turns, so quick points each get one.
/// With reduced motion the "+N" only fades where it appears, without the puff.
/// </summary>
public sealed class PointFeedback : Component
{
    public const float RiseSeconds = 0.8f;
    public const float Rise = 170f;
    public const float PopSeconds = 0.3f;
    public const float PopAlpha = 0.7f;

    /// <summary>Where the label and the puff start, from the bird's centre.</summary>
    public static readonly Vector2 Offset = new(70f, 90f);

    // Worths of a point as the abilities make them, written once.
    private const int LowestCached = -3;
    private static readonly string[] Worths = Enumerable.Range(LowestCached, 13)
        .Select(n => n > 0 ? "+" + n.ToString(CultureInfo.InvariantCulture) : n == 0 ? "0" : "\u2212" + (-n).ToString(CultureInfo.InvariantCulture))
        .ToArray();

    private int _next;

    public ScoreManager? Score { get; set; }

    /// <summary>The bird the points rise from.</summary>
    public SceneObject? Bird { get; set; }

    /// <summary>The "+N" labels, hidden until used.</summary>
    public List<UiText> Labels { get; } = [];

    /// <summary>The puffs, one beside each label.</summary>
    public List<UiImage> Pops { get; } = [];

    private readonly List<(Func<float> Get, Action<float> Set, Action Hide)> _labelFades = [];
    private readonly List<(Func<float> Get, Action<float> Set, Action Hide)> _popFades = [];

    /// <summary>What the label of a point worth <paramref name="worth"/> reads.</summary>
    public static string LabelFor(int worth) =>
        worth >= LowestCached && worth < LowestCached + Worths.Length
            ? Worths[worth - LowestCached]
            : (worth > 0 ? "+" : string.Empty) + worth.ToString(CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        foreach (var label in Labels)
        {
            _labelFades.Add(Fades(label.SceneObject, () => label.Color, c => label.Color = c));
        }

        foreach (var pop in Pops)
        {
            _popFades.Add(Fades(pop.SceneObject, () => pop.Color, c => pop.Color = c));
        }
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

    private static (Func<float>, Action<float>, Action) Fades(SceneObject obj, Func<Color> get, Action<Color> set) =>
        (() => get().A, a => set(get().WithAlpha(a)), () => obj.SetActive(false));

    private void OnPointCounted(int worth)
    {
        if (Bird is null || Labels.Count == 0 || _labelFades.Count != Labels.Count)
        {
            return;
        }

        var slot = _next;
        _next = (_next + 1) % Labels.Count;
        var at = new Vector3(Bird.Transform.Position.X + Offset.X, Bird.Transform.Position.Y + Offset.Y, 0f);

        var label = Labels[slot];
        var labelFade = _labelFades[slot];
        Restart(label.SceneObject, label);
        label.Text = LabelFor(worth);
        label.Color = label.Color.WithAlpha(1f);
        label.Transform.Position = at;
        var still = PlayerOptionsManager.IsMotionReduced;
        if (!still)
        {
            Scene.Tweens.MoveY(label.Transform, at.Y + Rise, RiseSeconds).SetRecyclable();
        }

        Scene.Tweens.To(label, labelFade.Get, labelFade.Set, 0f, RiseSeconds).SetEase(Ease.InQuad).OnComplete(labelFade.Hide).SetRecyclable();

        if (!still && slot < Pops.Count)
        {
            var pop = Pops[slot];
            var popFade = _popFades[slot];
            Restart(pop.SceneObject, pop);
            pop.Color = pop.Color.WithAlpha(PopAlpha);
            pop.Transform.Position = at;
            pop.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            Scene.Tweens.Scale(pop.Transform, 1.3f, PopSeconds).SetRecyclable();
            Scene.Tweens.To(pop, popFade.Get, popFade.Set, 0f, PopSeconds).OnComplete(popFade.Hide).SetRecyclable();
        }
    }

    private void Restart(SceneObject obj, object drawing)
    {
        Scene.Tweens.KillTarget(obj.Transform);
        Scene.Tweens.KillTarget(drawing);
        obj.SetActive(true);
    }
}
