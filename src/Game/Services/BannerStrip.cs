using FlumboozleBirds.Contracts;
using FlumboozleBirds.Engine.Drawing;
using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Services;

/// <summary>The banner drawn by the game itself: a strip across the top of the screen in the creative's colours.</summary>
public sealed class BannerStrip : Component
{
    public const int TitleLines = 1;
    public const int TextLines = 1;

    private BannerView? _ad;

    /// <summary>The strip; shown only while a banner is.</summary>
    public SceneObject? Strip { get; set; }

    public UiImage? Background { get; set; }

    public UiImage? Accent { get; set; }

    public UiText? Title { get; set; }

    public UiText? Text { get; set; }

    /// <summary>"AD", or "TEST AD" for a test creative.</summary>
    public UiText? Badge { get; set; }

    /// <summary>The whole strip: pressing it opens the creative's address.</summary>
    public UiButton? Button { get; set; }

    public bool IsShowing => Strip is { ActiveSelf: true };

    /// <summary>The banner's creative, drawn until <see cref="Hide"/>.</summary>
    public void Show(BannerView ad)
    {
        if (ad.Creative is not { } creative || Strip is null)
        {
            return;
        }

        _ad = ad;
        AdLook.Paint(creative, Background, Accent, Title, Text, Badge, TitleLines, TextLines);
        Strip.SetActive(true);
    }

    public void Hide()
    {
        _ad = null;
        Strip?.SetActive(false);
    }

    protected override void OnCreate()
    {
        if (Button is not null)
        {
            Button.Clicked += () => _ad?.Clicked();
        }
    }
}

/// <summary>How every ad is painted from its creative: its colours, its texts fitted, its badge.</summary>
internal static class AdLook
{
    public const string AdBadge = "AD";
    public const string TestBadge = "TEST AD";

    private static readonly Color Night = Color.FromHex("#1E2A3A");
    private static readonly Color Paper = Color.FromHex("#F7F9FB");
    private static readonly Color Sun = Color.FromHex("#F5B83D");

    public static void Paint(AdCreativeItem creative, UiImage? background, UiImage? accent, UiText? title, UiText? text, UiText? badge, int titleLines, int textLines)
    {
        var back = CreativeText.ColorOr(creative.BackgroundColor, Night);
        var fore = CreativeText.ColorOr(creative.TextColor, Paper);
        var highlight = CreativeText.ColorOr(creative.AccentColor, Sun);
        if (background is not null)
        {
            background.Color = back;
        }

        if (accent is not null)
        {
            accent.Color = highlight;
        }

        Fill(title, creative.Title, fore, titleLines);
        Fill(text, creative.Text, fore.WithAlpha(0.85f), textLines);
        if (badge is not null)
        {
            badge.Text = creative.IsTest ? TestBadge : AdBadge;
            badge.Color = highlight;
        }
    }

    private static void Fill(UiText? element, string content, Color color, int lines)
    {
        if (element is null)
        {
            return;
        }

        element.WordWrap = false;
        element.Color = color;
        element.Text = CreativeText.Fit(content, element.Scene.TextMeasurer, element.FontSize, element.Size.X, lines);
    }
}
