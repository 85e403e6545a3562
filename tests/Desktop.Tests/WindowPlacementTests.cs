namespace FlumboozleBirds.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly ScreenRect FullHd = new(0, 0, 1920, 1080);

    // A first start: the reference 540 × 960 where the work area holds it with the window's frame,
    // the largest 9:16 that fits where it does not, centred in what is left of the work area.
    [Theory]
    [InlineData(0, 0, 1920, 1080, 690, 76, 540, 960)]
    [InlineData(0, 0, 1280, 1024, 370, 48, 540, 960)]
    [InlineData(0, 0, 1366, 768, 480, 40, 405, 720)]
    [InlineData(0, 32, 1366, 736, 489, 72, 387, 688)]
    [InlineData(0, 0, 800, 600, 245, 40, 310, 551)]
    [InlineData(1920, 0, 1080, 1920, 2190, 496, 540, 960)]
    public void First_window_is_the_reference_size_or_the_largest_9_16_that_fits(int x, int y, int width, int height, int wx, int wy, int ww, int wh)
    {
        var placement = WindowPlacement.Choose(null, [new ScreenRect(x, y, width, height)], 0, 540, 960);

        Assert.Equal(new ScreenRect(wx, wy, ww, wh), placement);
        var usable = WindowPlacement.Usable(new ScreenRect(x, y, width, height));
        Assert.Equal(placement, placement.Intersect(usable));
        Assert.InRange(placement.Height * 9.0 / placement.Width, 15.9, 16.1);
    }

    [Fact]
    public void A_saved_window_that_still_fits_opens_where_it_was()
    {
        var saved = new ScreenRect(100, 60, 720, 900);

        Assert.Equal(saved, WindowPlacement.Choose(saved, [FullHd], 0, 540, 960));
    }

    [Fact]
    public void A_saved_window_on_the_second_monitor_stays_there()
    {
        var saved = new ScreenRect(2000, 300, 540, 960);

        Assert.Equal(saved, WindowPlacement.Choose(saved, [FullHd, new ScreenRect(1920, 0, 1920, 1440)], 0, 540, 960));
    }

    [Theory]
    // Larger than the screen now holds: shrunk to the usable area and moved into it.
    [InlineData(100, 60, 1000, 1400, 100, 40, 1000, 720)]
    // Hanging over the right and bottom edges: moved back inside.
    [InlineData(1000, 500, 540, 600, 818, 160, 540, 600)]
    // Its title bar above the top of the screen: moved down.
    [InlineData(300, 5, 400, 500, 300, 40, 400, 500)]
    public void A_saved_window_is_kept_inside_the_screen(int x, int y, int width, int height, int wx, int wy, int ww, int wh)
    {
        var small = new ScreenRect(0, 0, 1366, 768);

        var placement = WindowPlacement.Choose(new ScreenRect(x, y, width, height), [small], 0, 540, 960);

        Assert.Equal(new ScreenRect(wx, wy, ww, wh), placement);
    }

    [Fact]
    public void A_saved_window_on_a_monitor_that_is_gone_opens_afresh_on_the_current_one()
    {
        var placement = WindowPlacement.Choose(new ScreenRect(2500, 200, 540, 960), [new ScreenRect(0, 0, 1366, 768)], 0, 540, 960);

        Assert.Equal(new ScreenRect(480, 40, 405, 720), placement);
    }
}
