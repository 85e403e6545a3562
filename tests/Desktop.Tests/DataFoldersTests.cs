using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData(null, null, "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/flumboozle-birds", "/xdg/data/flumboozle-birds")]
    [InlineData("", "", "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    [InlineData("relative/config", "relative/data", "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    public void Without_a_data_dir_the_xdg_folders_are_used(string? configHome, string? dataHome, string config, string data)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };

        var folders = DataFolders.Resolve(null, name => environment.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(config, folders.ConfigDir);
        Assert.Equal(data, folders.DataDir);
        Assert.Equal(Path.Combine(data, "flumboozle-birds.log"), folders.LogFile);
    }

    [Fact]
    public void A_data_dir_holds_everything_whatever_the_environment_says()
    {
        var folders = DataFolders.Resolve("/tmp/birds", _ => "/xdg", "/home/ann");

        Assert.Equal("/tmp/birds", folders.ConfigDir);
        Assert.Equal("/tmp/birds", folders.DataDir);
        Assert.Equal("/tmp/birds/flumboozle-birds.log", folders.LogFile);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute()
    {
        var folders = DataFolders.Resolve("birds-data", _ => null, "/home/ann");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "birds-data"), folders.DataDir);
    }
}
