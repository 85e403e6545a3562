using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Time;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Game.Support;

namespace FlumboozleBirds.Game.Motion;

/// <summary>
/// Shakes an element, then slides it back to where its own element started (recorded on its first
/// frame). The pointer entering the element starts it when allowed, but not while it still moves:
/// a shaking element slips out from under a still pointer and back, which must not start it again.
/// </summary>
public sealed class UIMotionShake : Component
{
    public const string SequenceId = "IE_ShakeImage";

    /// <summary>Seconds of the slide back to the start after a shake.</summary>
    public const float ReturnDuration = 0.5f;

    private readonly PointerEnterHook _pointerEnter;
    private readonly Action _returnToStart;
    private ObjectStartInfoTracker? _tracker;
    private Tween? _tween;

    public UIMotionShake()
    {
        _pointerEnter = new PointerEnterHook(OnPointerEnter);
        _returnToStart = ReturnToStart;
    }

    public bool CanInvokeIPointerHandlers { get; set; } = true;

    public SceneObject? Target { get; set; }

    public float ShakeDuration { get; set; } = 10f;

    public Vector3 ShakeStrength { get; set; } = new(10f, 10f, 10f);

    public int ShakeVibrato { get; set; } = 20;

    /// <summary>0 to 180 degrees each shake may turn from straight back.</summary>
    public float ShakeRandomness { get; set; } = 90f;

    public float ShakeDelay { get; set; }

    /// <summary>True from the start of a shake until the slide back has ended.</summary>
    public bool IsShaking => IsSequenceRunning(SequenceId) || _tween is { IsActive: true };

    public void ShakeImage()
    {
        if (Target is not null)
        {
            Prepare();
            StartSequence(SequenceId, Steps(Target.Transform));
        }
    }

    public void TestAnim() => ShakeImage();

    protected override void OnCreate() => _pointerEnter.Attach(SceneObject);

    protected override void OnStart() => Prepare();

    protected override void OnDestroy()
    {
        _pointerEnter.Detach();
        StopSequence(SequenceId);
        _tween?.Kill();
    }

    /// <summary>Finds this element's tracker, or records where it stands now in a new one.</summary>
    private void Prepare()
    {
        if (_tracker is not null)
        {
            return;
        }

        _tracker = SceneObject.GetComponent<ObjectStartInfoTracker>();
        if (_tracker is null)
        {
            _tracker = SceneObject.AddComponent(new ObjectStartInfoTracker());
            _tracker.SetLocalInfo(Transform.LocalPosition, Transform.LocalEulerAngles, Transform.LocalScale);
            _tracker.SetInfo(Transform.Position, Transform.EulerAngles, Transform.LocalScale);
        }
    }

    private void OnPointerEnter()
    {
        if (CanInvokeIPointerHandlers && IsActiveAndEnabled && !IsShaking)
        {
            ShakeImage();
        }
    }

    private IEnumerator<Wait> Steps(Transform target)
    {
        if (ShakeDelay > 0f)
        {
            yield return Wait.Seconds(ShakeDelay);
        }

        // One fixed pattern: a shake in a menu never draws on the game's seeded randomness.
        _tween?.Kill();
        _tween = Scene.Tweens.Shake(target, ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness).OnComplete(_returnToStart);
    }

    private void ReturnToStart()
    {
        if (Target is not null && _tracker is not null)
        {
            _tween = Scene.Tweens.LocalMove(Target.Transform, _tracker.StartLocalPosition, ReturnDuration);
        }
    }
}
