using FlumboozleBirds.Engine.Scenes;
using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Services;

/// <summary>
/// A full-screen ad drawn by the game itself over everything else: the creative's colours, its title and text, a
/// button that opens its address when it has one, and a close button. It catches every tap while it shows.
/// </summary>
public abstract class FullScreenAdOverlay : Component
{
    public const int TitleLines = 2;
    public const int TextLines = 4;

    public UiImage? Background { get; set; }

    public UiImage? Accent { get; set; }

    public UiText? Title { get; set; }

    public UiText? Text { get; set; }

    public UiText? Badge { get; set; }

    /// <summary>The big initial of the title on the accent tile.</summary>
    public UiText? Initial { get; set; }

    /// <summary>Opens the creative's address; shown only for a creative with an http or https one.</summary>
    public UiButton? OpenButton { get; set; }

    public UiButton? CloseButton { get; set; }

    public UiText? CloseLabel { get; set; }

    /// <summary>The ad on show; null while the overlay is closed.</summary>
    public HouseAd? Showing { get; private set; }

    public bool IsOpen => Showing is not null;

    /// <summary>Real seconds since the overlay opened: an ad runs on while the game's time is paused.</summary>
    protected float SecondsOpen { get; private set; }

    /// <summary>Closes the overlay: the ad's closed report follows.</summary>
    public void Close()
    {
        if (Showing is not { } ad)
        {
            return;
        }

        Showing = null;
        SceneObject.SetActive(false);
        ad.Closed();
    }

    protected void OpenFor(HouseAd ad)
    {
        if (ad.Creative is not { } creative || IsOpen)
        {
            return;
        }

        Showing = ad;
        SecondsOpen = 0f;
        AdLook.Paint(creative, Background, Accent, Title, Text, Badge, TitleLines, TextLines);
        if (Initial is not null)
        {
            var plain = CreativeText.Plain(creative.Title);
            Initial.Text = plain.Length > 0 ? plain[..(char.IsHighSurrogate(plain[0]) && plain.Length > 1 ? 2 : 1)].ToUpperInvariant() : string.Empty;
            Initial.Color = CreativeText.ColorOr(creative.BackgroundColor, Initial.Color);
        }

        OpenButton?.SceneObject.SetActive(Engine.Hosting.WebAddress.TryParse(creative.Address, out _));
        if (OpenButton?.GetComponent<UiImage>() is { } openImage)
        {
            openImage.Color = CreativeText.ColorOr(creative.AccentColor, openImage.Color);
        }
        OnOpened();
        SceneObject.SetActive(true);
        ad.Opened();
    }

    protected virtual void OnOpened()
    {
    }

    /// <summary>Runs every frame while the ad shows.</summary>
    protected virtual void OnShowing()
    {
    }

    protected override void OnCreate()
    {
        if (CloseButton is not null)
        {
            CloseButton.Clicked += Close;
        }

        if (OpenButton is not null)
        {
            OpenButton.Clicked += () => Showing?.Clicked();
        }
    }

    protected override void OnUpdate()
    {
        if (Showing is null)
        {
            return;
        }

        SecondsOpen += Clock.RealDeltaTime;
        OnShowing();
    }
}
