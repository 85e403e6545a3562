using System.Globalization;

namespace FlumboozleBirds.Game.Services;

/// <summary>The interstitial: the close button counts down and can be pressed once the countdown is over.</summary>
public sealed class InterstitialOverlay : FullScreenAdOverlay
{
    public const string CloseText = "X";

    /// <summary>Seconds before the ad can be closed.</summary>
    public float CountdownSeconds { get; set; } = 3f;

    public bool CanClose => CloseButton is { Interactable: true };

    public void Open(InterstitialAd ad) => OpenFor(ad);

    protected override void OnOpened() => ShowCountdown();

    protected override void OnShowing() => ShowCountdown();

    private void ShowCountdown()
    {
        var left = CountdownSeconds - SecondsOpen;
        if (CloseButton is not null)
        {
            CloseButton.Interactable = left <= 0f;
        }

        if (CloseLabel is not null)
        {
            CloseLabel.Text = left > 0f ? ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture) : CloseText;
        }
    }
}
