using System.Numerics;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.Tweens;
using FlumboozleBirds.Engine.UI;
using FlumboozleBirds.Game.Motion;

namespace FlumboozleBirds.Game.SceneSetup;

/// <summary>
/// The motion the menus are given: every button bumps when the pointer comes onto it, the
/// pre-game title drops into place, the unlock dialog's picture hops, the coin balance bumps when it has
/// grown, and the hills and clouds sway while a game runs. None of it holds input back: a moving button still clicks.
/// </summary>
internal static class MotionBuilder
{
    /// <summary>A quick grow and shrink on hover; short, so a pointer passing over a row of buttons ripples it.</summary>
    public static void HoverBump(UiButton button)
    {
        var bump = button.SceneObject.AddComponent(new UIMotionScale
        {
            AnimTarget = button.SceneObject,
            TargetScaleType = UIMotionScale.TargetScaleTypes.OffsetOriginalScale,
            OffsetOriginalScale = new Vector3(0.06f, 0.06f, 0f),
            AnimDuration = 0.09f,
            EaseType = Ease.OutQuad,
            ResetBeforeAnim = true,
            GoBackAfterAnim = true,
        });
        button.SceneObject.AddComponent(new PointerEnterMotion { Motion = bump });
    }

    /// <summary>Each time its menu opens the title falls in from above and bounces to rest.</summary>
    public static void TitleDrop(SceneObject title) =>
        title.AddComponent(new UIMotionJump
        {
            AnimTarget = title,
            TargetPositionType = UIMotionJump.TargetPositionTypes.FromPosition,
            TargetFromPosition = new Vector3(0f, 240f, 0f),
            JumpPower = 0f,
            AnimDuration = 0.8f,
            EaseType = Ease.OutBounce,
            PlayAnimOnEnable = true,
            ResetBeforeAnim = true,
        });

    /// <summary>
    /// Each time it is shown the picture hops once where it stands: the dialog comes alive while
    /// its card and button stay put under a quick player's click.
    /// </summary>
    public static void ShowHop(SceneObject picture) =>
        picture.AddComponent(new UIMotionJump
        {
            AnimTarget = picture,
            TargetPositionType = UIMotionJump.TargetPositionTypes.OffsetOriginalPosition,
            JumpPower = 70f,
            AnimDuration = 0.45f,
            PlayAnimOnEnable = true,
            ResetBeforeAnim = true,
        });

    /// <summary>The balance's panel bumps when the amount shown is new, a moment after its menu opens so it is seen.</summary>
    public static void BalanceBump(SceneObject panel, UiText amount)
    {
        var bump = panel.AddComponent(new UIMotionScale
        {
            AnimTarget = panel,
            TargetScaleType = UIMotionScale.TargetScaleTypes.OffsetOriginalScale,
            OffsetOriginalScale = new Vector3(0.22f, 0.22f, 0f),
            AnimDelay = 0.3f,
            AnimDuration = 0.14f,
            EaseType = Ease.OutQuad,
            ResetBeforeAnim = true,
            GoBackAfterAnim = true,
        });
        amount.SceneObject.AddComponent(new TextChangeMotion { Text = amount, Motion = bump });
    }

    /// <summary>
    /// A slow sway to the left and back, for ever once played: the background manager plays it when
    /// a turn starts and stops it when the pre-game menu opens. Farther layers sway less.
    /// </summary>
    public static void BackgroundDrift(SceneObject? layer, float distance, float seconds)
    {
        layer?.AddComponent(new UIMotionLerpPosition
        {
            AnimTarget = layer,
            TargetPositionType = UIMotionLerpPosition.TargetPositionTypes.OffsetOriginalPosition,
            OffsetOriginalPosition = new Vector3(-distance, 0f, 0f),
            LerpDuration = seconds,
            EaseType = Ease.InOutSine,
            GoBackAfterAnim = true,
            IsLoop = true,
        });
    }
}
