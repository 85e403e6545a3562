/*
 * Pins down how the config, data and log paths are chosen from the command line's folder, the XDG
 * variables and the home folder, in that order of preference. A bot gets folders with a suffix of
 * their own unless a folder is named outright. Environment and home are passed in as arguments, so
 * the cases do not depend on the machine's own settings.
 */
using FlumboozleBirds.App;

namespace FlumboozleBirds.Desktop.Tests;

public sealed class DataFoldersTests
{
    /// <summary>
    /// Unset, empty and relative values all fall back to the folders under the home; only an
    /// absolute path is taken from the environment.
    /// </summary>
    [Theory]
    [InlineData(null, null, "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/flumboozle-birds", "/xdg/data/flumboozle-birds")]
    [InlineData("", "", "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    [InlineData("relative/config", "relative/data", "/home/ann/.config/flumboozle-birds", "/home/ann/.local/share/flumboozle-birds")]
    public void Without_a_data_dir_the_xdg_folders_are_used(string? configHome, string? dataHome, string config, string data)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };

        var folders = DataFolders.Resolve(null, bot: false, name => environment.GetValueOrDefault(name), "/home/ann");

        Assert.Equal(config, folders.ConfigDir);
        Assert.Equal(data, folders.DataDir);
        Assert.Equal(Path.Combine(data, "flumboozle-birds.log"), folders.LogFile);
    }

    [Fact]
    public void A_data_dir_holds_everything_whatever_the_environment_says()
    {
        // The lookup answers every name with a path, so a variable that won over the given folder
        // would show in the result.
        var folders = DataFolders.Resolve("/tmp/birds", bot: false, _ => "/xdg", "/home/ann");

        Assert.Equal("/tmp/birds", folders.ConfigDir);
        Assert.Equal("/tmp/birds", folders.DataDir);
        Assert.Equal("/tmp/birds/flumboozle-birds.log", folders.LogFile);
    }

    [Fact]
    public void A_relative_data_dir_is_made_absolute()
    {
        // The current directory is the base here, not the home folder that is passed in beside it.
        var folders = DataFolders.Resolve("birds-data", bot: false, _ => null, "/home/ann");

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "birds-data"), folders.DataDir);
    }

    [Theory]
    [InlineData(null, null, "/home/ann/.config/flumboozle-birds-bot", "/home/ann/.local/share/flumboozle-birds-bot")]
    [InlineData("/xdg/config", "/xdg/data", "/xdg/config/flumboozle-birds-bot", "/xdg/data/flumboozle-birds-bot")]
    public void The_bot_has_folders_of_its_own_beside_the_players(string? configHome, string? dataHome, string config, string data)
    {
        var environment = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = configHome, ["XDG_DATA_HOME"] = dataHome };

        var bot = DataFolders.Resolve(null, bot: true, name => environment.GetValueOrDefault(name), "/home/ann");
        var player = DataFolders.Resolve(null, bot: false, name => environment.GetValueOrDefault(name), "/home/ann");

        // The exact paths come first; the two comparisons after it keep the player's folders,
        // resolved from the same environment, from ever coinciding with the bot's.
        Assert.Equal((config, data), (bot.ConfigDir, bot.DataDir));
        Assert.NotEqual(player.ConfigDir, bot.ConfigDir);
        Assert.NotEqual(player.DataDir, bot.DataDir);
    }

    [Fact]
    public void A_data_dir_given_to_the_bot_is_used_as_it_is()
    {
        // The bot suffix applies only to the default folders, so a named folder keeps its exact
        // name.
        var folders = DataFolders.Resolve("/tmp/bot-run", bot: true, _ => null, "/home/ann");

        Assert.Equal(("/tmp/bot-run", "/tmp/bot-run"), (folders.ConfigDir, folders.DataDir));
    }
}
