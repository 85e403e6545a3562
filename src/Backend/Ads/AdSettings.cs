namespace FlumboozleBirds.Backend.Ads;

/// <summary>Settings of the ad service, section "Ads".</summary>
public sealed class AdSettings
{
    /// <summary>The shipped content file, copied beside the server's binary.</summary>
    public const string DefaultFileName = "ads.json";

    /// <summary>The operator's content file of units and creatives; the shipped one by default.</summary>
    public string ContentPath { get; set; } = Path.Combine(AppContext.BaseDirectory, DefaultFileName);
}
