/*
 * Checks which game settings are accepted, what stands in for missing values, and that a refusal
 * does not give the key away. Parse is tested on text alone; the last test writes a file and
 * builds a whole fixture from it, to see that the values reach the client and the scene.
 */
using FlumboozleBirds.Game.Content;

namespace FlumboozleBirds.Game.Tests.Data;

public sealed class GameSettingsTests : IDisposable
{
    private readonly TempFolder _device = new();

    public void Dispose() => _device.Dispose();

    [Fact]
    public void The_shipped_settings_keep_the_built_in_key_and_run_the_face_mask_promotion()
    {
        var settings = GameSettings.Load(Path.Combine(AppContext.BaseDirectory, "Content", GameSettings.FileName));

        Assert.Equal(GameSettings.DefaultSecretKey, settings.SecretKey);
        Assert.Equal(24, settings.SecretKey.Length);
        Assert.Equal("FlumboozleBirds", settings.TitleId);
        Assert.True(settings.IsFaceMaskEvent);
        Assert.All(new[] { settings.TermsPageAddress, settings.PrivacyPolicyPageAddress, settings.UgcPolicyPageAddress, settings.StorePageAddressAndroid }, a => Assert.StartsWith("https://", a));
    }

    /// <summary>
    /// An empty object is accepted because missing fields take their defaults. A field that is
    /// present must be right: the key needs 24 characters, the title may not be null, and the
    /// promotion switch must be a real boolean.
    /// </summary>
    [Theory]
    [InlineData("{ }", true)]
    [InlineData("{ \"secretKey\": \"too short\" }", false)]
    [InlineData("{ \"secretKey\": \"exactly-twenty-four-char\" }", true)]
    [InlineData("{ \"titleId\": null }", false)]
    [InlineData("[1, 2]", false)]
    [InlineData("{ \"isFaceMaskEvent\": \"yes\" }", false)]
    public void A_settings_file_is_taken_or_refused_with_a_reason_that_never_shows_the_key(string json, bool taken)
    {
        if (taken)
        {
            Assert.Equal(24, GameSettings.Parse(json, "game-settings.json").SecretKey.Length);
            return;
        }

        var refused = Assert.Throws<ContentException>(() => GameSettings.Parse(json, "game-settings.json"));
        Assert.StartsWith("game-settings.json: ", refused.Message);
        // The text "too short" is the refused key itself, so finding it in the message would mean
        // that the key had leaked into an error.
        Assert.DoesNotContain("too short", refused.Message);
    }

    [Fact]
    public void An_empty_title_id_falls_back_to_the_games_name_and_the_promotion_switch_reaches_the_scene()
    {
        var file = Path.Combine(_device.Path, "settings-under-test.json");
        // The file has to exist before the fixture is built, since the fixture reads its settings
        // while it sets up the scene.
        File.WriteAllText(file, "{ \"titleId\": \"\", \"isFaceMaskEvent\": false }");
        using var server = new LoopbackServer();
        var client = server.NewClient();

        var fixture = new PlayerDataFixture(_device.Path, client, settingsFile: file);

        Assert.Equal("FlumboozleBirds", client.TitleId);
        Assert.False(fixture.Find<Game.Cosmetics.PromotionEventManager>().IsFaceMaskEvent);
    }
}
