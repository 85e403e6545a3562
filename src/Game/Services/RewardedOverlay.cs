using System.Numerics;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// The rewarded ad: a progress bar fills over <see cref="DurationSeconds"/>; when it is full the reward is earned,
/// once. It can be closed at any time; closed early, it earns nothing.
/// </summary>
public sealed class RewardedOverlay : FullScreenAdOverlay
{
    public const string WatchText = "WATCH TO THE END FOR A 2X SCORE TURN";
    public const string EarnedText = "2X SCORE TURN EARNED!";

    private bool _earned;

    public float DurationSeconds { get; set; } = 5f;

    /// <summary>The bar's fill; its width grows from 0 to <see cref="ProgressWidth"/>, left-aligned.</summary>
    public Engine.UI.UiImage? Progress { get; set; }

    public float ProgressWidth { get; set; }

    public Engine.UI.UiText? Status { get; set; }

    /// <summary>How much of the ad has been watched, 0 to 1.</summary>
    public float Watched => IsOpen ? MathF.Min(SecondsOpen / DurationSeconds, 1f) : 0f;

    public void Open(RewardedAd ad) => OpenFor(ad);

    protected override void OnOpened()
    {
        _earned = false;
        if (Status is not null)
        {
            Status.Text = WatchText;
        }

        ShowProgress();
    }

    protected override void OnShowing()
    {
        ShowProgress();
        if (_earned || Watched < 1f || Showing is not RewardedAd ad)
        {
            return;
        }

        _earned = true;
        if (Status is not null)
        {
            Status.Text = EarnedText;
        }

        ad.Completed();
    }

    private void ShowProgress()
    {
        if (Progress is null)
        {
            return;
        }

        var width = ProgressWidth * Watched;
        Progress.Size = new Vector2(width, Progress.Size.Y);
        var position = Progress.Transform.LocalPosition;
        Progress.Transform.LocalPosition = new Vector3((width - ProgressWidth) / 2f, position.Y, position.Z);
    }
}
