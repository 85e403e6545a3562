using System.Numerics;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Birds;
using FlumboozleBirds.Game.Options;

namespace FlumboozleBirds.Game.Feedback;

/// <summary>
/// The player bird's death, felt: the whole field shakes for a moment, fading out, and a white
/// flash over it fades from the screen. The shake moves only where the world is drawn. With
/// reduced motion there is neither: the bird's fall says enough.
/// </summary>
public sealed class DeathFeedback : Component
{
    public const float ShakeSeconds = 0.35f;
    public const float ShakeStrength = 28f;
    public const float FlashSeconds = 0.3f;
    public const float FlashAlpha = 0.85f;

    private double _shakeStart = double.NaN;
    private Func<float>? _flashAlpha;
    private Action<float>? _setFlashAlpha;
    private Action? _hideFlash;

    public PlayerAI? Player { get; set; }

    /// <summary>A white image over the whole field, hidden until a death.</summary>
    public UiImage? Flash { get; set; }

    public bool IsShaking => !double.IsNaN(_shakeStart);

    protected override void OnCreate()
    {
        _flashAlpha = () => Flash!.Color.A;
        _setFlashAlpha = a => Flash!.Color = Flash.Color.WithAlpha(a);
        _hideFlash = () => Flash!.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (Player is not null)
        {
            Player.Died += OnDied;
        }
    }

    protected override void OnDisable()
    {
        if (Player is not null)
        {
            Player.Died -= OnDied;
        }

        StopShake();
    }

    protected override void OnUpdate()
    {
        if (!IsShaking)
        {
            return;
        }

        var t = (float)(Clock.Time - _shakeStart);
        if (t >= ShakeSeconds)
        {
            StopShake();
            return;
        }

        // Two wobbles of unrelated speeds, so the field jitters rather than circles, dying away.
        var fade = 1f - t / ShakeSeconds;
        Scene.WorldOffset = new Vector2(MathF.Sin(t * 83f), MathF.Cos(t * 61f)) * (ShakeStrength * fade);
    }

    private void OnDied()
    {
        if (PlayerOptionsManager.IsMotionReduced)
        {
            return;
        }

        _shakeStart = Clock.Time;
        if (Flash is null)
        {
            return;
        }

        Scene.Tweens.KillTarget(Flash);
        Flash.Color = Color.White.WithAlpha(FlashAlpha);
        Flash.SceneObject.SetActive(true);
        Scene.Tweens.To(Flash, _flashAlpha!, _setFlashAlpha!, 0f, FlashSeconds).OnComplete(_hideFlash!).SetRecyclable();
    }

    private void StopShake()
    {
        _shakeStart = double.NaN;
        Scene.WorldOffset = Vector2.Zero;
    }
}
