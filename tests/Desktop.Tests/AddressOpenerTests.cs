using FlumboozleBirds.Engine.Hosting;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class AddressOpenerTests
{
    /// <summary>
    /// The openers of Linux, macOS and Windows; which one is chosen depends on the system running
    /// the test.
    /// </summary>
    private static readonly string[] Openers = ["xdg-open", "open", "explorer.exe"];

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("https://example.com/scores?player=7&page=2")]
    [InlineData("  HTTPS://Example.com/path  ")]
    [InlineData("https://127.0.0.1:8080/")]
    public void Web_addresses_are_opened(string address)
    {
        var start = AddressOpener.CreateStartInfo(address);

        Assert.NotNull(start);
        Assert.False(start.UseShellExecute);
        // The address must travel in ArgumentList: text in Arguments would be split at spaces and
        // quotes.
        Assert.Equal("", start.Arguments);
        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("http", argument, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/relative/path")]
    [InlineData("example.com")]
    [InlineData("http://")]
    [InlineData("-https://example.com")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    public void Other_addresses_are_refused(string address)
    {
        Assert.Null(AddressOpener.CreateStartInfo(address));
        Assert.False(WebAddress.TryParse(address, out _));
    }

    [Theory]
    [InlineData("https://example.com/a;reboot")]
    [InlineData("https://example.com/$(reboot)")]
    [InlineData("https://example.com/`reboot`|cat&x='1' \"2\"")]
    [InlineData("https://example.com/x\nreboot")]
    public void Shell_characters_stay_inside_one_argument(string address)
    {
        var start = AddressOpener.CreateStartInfo(address);

        Assert.NotNull(start);
        Assert.False(start.UseShellExecute);
        Assert.Equal("", start.Arguments);
        Assert.Contains(start.FileName, Openers);
        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("https://example.com/", argument, StringComparison.Ordinal);
        // Matters for the row with a line break in its path, which must be escaped or removed
        // before it reaches the opener.
        Assert.DoesNotContain('\n', argument);
    }

    [Fact]
    public void Headless_services_open_only_what_the_desktop_would()
    {
        var platform = new HeadlessPlatformServices();

        Assert.True(platform.OpenAddress("https://example.com/help"));
        Assert.False(platform.OpenAddress("file:///etc/passwd"));

        // Single also proves that the refused file address was not recorded.
        var opened = Assert.Single(platform.OpenedAddresses);
        Assert.Equal("https://example.com/help", opened.AbsoluteUri);
    }
}
