using FlumboozleBirds.Engine.UI;

namespace FlumboozleBirds.Game.Tests.SceneSetup;

/// <summary>
/// Every text of every screen is at least <see cref="SmallestFontSize"/> canvas units high: 24
/// pixels in the window's first size (540 × 960 shows the 1080 × 1920 canvas at half size).
/// </summary>
public sealed class TextSizeTests
{
    public const float SmallestFontSize = 48f;

    [Fact]
    public void No_text_of_any_menu_or_of_the_run_is_smaller_than_24_pixels_at_the_first_window_size()
    {
        var fixture = new GameFixture();
        var texts = new List<UiText>();
        foreach (var root in fixture.Host.Scene.Roots)
        {
            root.GetComponentsInChildren(texts, includeInactive: true);
        }

        Assert.NotEmpty(texts);
        var small = texts.Where(t => t.FontSize < SmallestFontSize).Select(t => $"{Path(t)} ({t.FontSize})").ToList();
        Assert.True(small.Count == 0, "Too small: " + string.Join(", ", small));
    }

    private static string Path(UiText text)
    {
        var names = new List<string>();
        for (var obj = text.SceneObject; obj is not null; obj = obj.Parent)
        {
            names.Insert(0, obj.Name);
        }

        return string.Join("/", names);
    }
}
