/*
 * Drives a Chromium page through the public leaderboard pages and compares what it shows with the
 * seeded data. The tests share one seeded server and one browser through the class fixtures. Most
 * go through `OpenAsync`, which skips the test when there is no browser, opens a page with the
 * wanted window, time zone and colour scheme, and insists on status 200. Expected values come from
 * `SeededBoards` by a player's index, counted from 0, so on the weekly Arcade board index 30
 * stands at rank 31.
 */
using Microsoft.Playwright;

namespace FlumboozleBirds.Tests.Backend.Web;

/// <summary>The public board pages as a visitor's browser shows them, against a server holding 60 players.</summary>
public sealed class BoardPagesInBrowserTests(SeededBoards boards, ChromiumBrowser chromium)
    : IClassFixture<SeededBoards>, IClassFixture<ChromiumBrowser>
{
    private string Address(string path) => new Uri(boards.Server.BaseAddress, path).ToString();

    [SkippableFact]
    public async Task The_bare_address_opens_the_weekly_arcade_board_and_the_tabs_switch_period_and_board()
    {
        var page = await OpenAsync("leaderboards");

        Assert.EndsWith("/leaderboards/arcade/weekly", page.Url, StringComparison.Ordinal);
        Assert.Equal($"{SeededBoards.Players} players on the weekly Arcade board", await page.Locator(".count").InnerTextAsync());

        await page.GetByRole(AriaRole.Link, new() { Name = "Monthly" }).ClickAsync();
        Assert.EndsWith("/leaderboards/arcade/monthly", page.Url, StringComparison.Ordinal);
        Assert.Equal($"{SeededBoards.MonthlyPlayers} players on the monthly Arcade board", await page.Locator(".count").InnerTextAsync());
        Assert.Equal("Page 1 of 2", await page.Locator(".pager .where").InnerTextAsync());

        // Changing the board keeps the chosen period: from monthly Arcade the Stage tab must lead
        // to monthly Stage, not back to weekly.
        await page.GetByRole(AriaRole.Link, new() { Name = "Stage" }).ClickAsync();
        Assert.EndsWith("/leaderboards/stage/monthly", page.Url, StringComparison.Ordinal);
        await page.GetByRole(AriaRole.Link, new() { Name = "All time" }).ClickAsync();
        Assert.EndsWith("/leaderboards/stage/all-time", page.Url, StringComparison.Ordinal);
        Assert.Equal(["1", "2", "3", "4", "5"], await RanksAsync(page));
        // Stage scores rise with the index, so its best is the last seeded stage player.
        Assert.Equal(SeededBoards.Names[SeededBoards.StagePlayers - 1], await page.Locator("tbody tr").First.Locator(".name").InnerTextAsync());
        Assert.Equal("Never resets", await page.Locator(".reset").InnerTextAsync());
    }

    [SkippableFact]
    public async Task The_pager_walks_the_board_in_pages_of_25_from_the_top()
    {
        var page = await OpenAsync("leaderboards/arcade/weekly");
        Assert.Equal(Ranks(1, 25), await RanksAsync(page));
        Assert.Equal("Page 1 of 3", await page.Locator(".pager .where").InnerTextAsync());

        await page.Locator("a[rel=next]").ClickAsync();
        Assert.EndsWith("/leaderboards/arcade/weekly?page=2", page.Url, StringComparison.Ordinal);
        Assert.Equal(Ranks(26, 25), await RanksAsync(page));
        // Row 26 of the board is the player at index 25. The score is expected with grouping
        // commas, as 12345 would read "12,345", whatever the culture of the machine running the
        // test.
        Assert.Equal(SeededBoards.ScoreAt(25).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), await page.Locator("tbody tr .score").First.InnerTextAsync());

        await page.Locator("a[rel=last]").ClickAsync();
        // 60 players fill two pages of 25 and leave 10 for the third, ranks 51 to 60.
        Assert.Equal(Ranks(51, 10), await RanksAsync(page));
        Assert.Equal(0, await page.Locator("a[rel=next]").CountAsync());

        await page.Locator("a[rel=first]").ClickAsync();
        Assert.Equal(Ranks(1, 25), await RanksAsync(page));
    }

    [SkippableFact]
    public async Task A_search_lists_every_player_of_that_name_with_their_rank_and_opens_their_page()
    {
        var page = await OpenAsync("leaderboards/arcade/weekly");

        await page.GetByLabel("Find a player").FillAsync(SeededBoards.SharedName);
        await page.GetByRole(AriaRole.Button, new() { Name = "Search" }).ClickAsync();

        Assert.Contains("/leaderboards/arcade/weekly/search?name=Sam", page.Url, StringComparison.Ordinal);
        // The hits keep their ranks on the whole board; they are not numbered 1 to 3 within the
        // search.
        Assert.Equal(["5", "31", "48"], await RanksAsync(page));
        Assert.All(await page.Locator("tbody .name").AllInnerTextsAsync(), name => Assert.Equal(SeededBoards.SharedName, name));

        // `Nth` counts from 0, so this is the second hit: rank 31, index 30. Its page must open at
        // the part of the board that holds it, ranks 26 to 50, with the player's own row marked.
        await page.Locator("tbody tr").Nth(1).Locator(".name a").ClickAsync();
        Assert.Contains($"/leaderboards/arcade/weekly/players/{boards.Ids[30]}", page.Url, StringComparison.Ordinal);
        Assert.Equal("Page 2 of 3", await page.Locator(".pager .where").InnerTextAsync());
        Assert.Equal("31", await page.Locator("tr.you .rank").InnerTextAsync());
    }

    [SkippableFact]
    public async Task The_reset_time_shows_in_the_visitors_time_zone_beside_the_utc_time()
    {
        var page = await OpenAsync("leaderboards/arcade/weekly", timeZone: "Asia/Tokyo");

        // The test clock sits on Wednesday 4 March 2026: the week resets on Monday the 9th at 00:00 UTC, 09:00 in Tokyo.
        var local = await page.Locator(".reset .local").InnerTextAsync();
        Assert.Contains("Mar 9, 2026", local, StringComparison.Ordinal);
        Assert.Contains("09:00", local, StringComparison.Ordinal);
        Assert.Contains("GMT+9", local, StringComparison.Ordinal);
        Assert.Equal("Mon 9 Mar 2026, 00:00 UTC", await page.Locator(".reset .utc").InnerTextAsync());
    }

    [SkippableFact]
    public async Task Hostile_names_show_as_their_own_text_and_run_no_script()
    {
        // `OpenAsync` is not used here because the listeners below must be in place before the
        // first page loads, or a script run during that load would go unseen. The check for a
        // missing browser is therefore repeated.
        Skip.If(chromium.Browser is null, chromium.MissingReason);
        var page = await chromium.NewPageAsync();
        List<string> console = [];
        List<string> dialogs = [];
        page.Console += (_, message) => console.Add($"{message.Type}: {message.Text}");
        page.PageError += (_, error) => console.Add($"error: {error}");
        page.Dialog += (_, dialog) => dialogs.Add(dialog.Message);

        await page.GotoAsync(Address("leaderboards/arcade/weekly"));
        // Searching for "<" brings a markup character in through the query as well as through the
        // stored names.
        await page.GotoAsync(Address($"leaderboards/arcade/weekly/search?name={Uri.EscapeDataString("<")}"));
        await page.GotoAsync(Address("leaderboards/arcade/weekly"));

        var names = await page.Locator("tbody .name").AllInnerTextsAsync();
        Assert.Equal([SeededBoards.ScriptName, SeededBoards.ImageName, SeededBoards.ArabicName, SeededBoards.AttributeName], names.Take(4));
        // The name at index 4 is passed over: rank 5 belongs to the shared name that the search
        // test looks for.
        Assert.Equal(SeededBoards.HebrewName, names[5]);
        // The page's one script is its own file; no element came from a name.
        Assert.Equal(["/leaderboards/assets/board.js"], await page.Locator("script").EvaluateAllAsync<string[]>("s => s.map(e => e.getAttribute('src'))"));
        // Looks for elements that a name would have created had it been taken as markup: an image,
        // an svg with a load handler, or a script inside the table.
        Assert.Equal(0, await page.Locator("main img, main svg[onload], tbody script").CountAsync());
        Assert.Empty(dialogs);
        // Messages of every type are collected, so even a plain log line or a warning from the
        // page fails the test.
        Assert.Empty(console);
    }

    [SkippableTheory]
    [InlineData(1280)]
    [InlineData(390)]
    public async Task Long_and_right_to_left_names_stay_inside_their_row_on_a_desktop_and_a_phone(int width)
    {
        var page = await OpenAsync("leaderboards/arcade/weekly", width);

        // Above zero when the content is wider than the window, which is when the page would
        // scroll sideways.
        var overflow = await page.EvaluateAsync<int>("() => document.documentElement.scrollWidth - document.documentElement.clientWidth");
        Assert.True(overflow <= 0, $"the page is {overflow}px wider than a {width}px window");
        // Each row's cells stay in their order whatever the direction of the name: rank, name, score from left to right.
        var lefts = await page.Locator("tbody tr").Nth(2).Locator("td").EvaluateAllAsync<double[]>("cells => cells.map(c => c.getBoundingClientRect().left)");
        Assert.True(lefts[0] < lefts[1] && lefts[1] < lefts[2], $"cells at {string.Join(", ", lefts)}");
        // The long name's score is in sight and drawn on top, not pushed out or covered by the name.
        var score = page.Locator("tbody tr").Nth(6).Locator(".score");
        Assert.Equal(SeededBoards.ScoreAt(6).ToString("N0", System.Globalization.CultureInfo.InvariantCulture), await score.InnerTextAsync());
        // Asks the browser which element lies 8 px in from the score's right edge, at half its
        // height. The script gives an empty string when that is the score cell or something inside
        // it and the cell ends within the window. Otherwise it describes the box and the element
        // hit, which then appears in the failure message.
        var onTop = await score.EvaluateAsync<string>(
            "c => { const r = c.getBoundingClientRect(); const hit = document.elementFromPoint(r.right - 8, r.top + r.height / 2); return r.right <= innerWidth && c.contains(hit) ? '' : `score box ${r.left}-${r.right}, hit ${hit?.outerHTML}`; }");
        Assert.Equal("", onTop);
    }

    [SkippableFact]
    public async Task A_verified_rows_mark_downloads_the_replay_of_its_run_and_other_rows_have_none()
    {
        var page = await OpenAsync("leaderboards/arcade/weekly");
        var rows = page.Locator("tbody tr");

        // One flag for each of the 25 rows on the page, in board order, so a missing mark and a
        // surplus one both fail the comparison with the seed.
        var marked = await rows.EvaluateAllAsync<bool[]>("rows => rows.map(r => r.querySelector('.replay a.verified') !== null)");
        // The wait is set up before the click, so a download that starts at once is not missed.
        var download = await page.RunAndWaitForDownloadAsync(() => rows.Nth(3).Locator(".replay a").ClickAsync());

        Assert.Equal(Enumerable.Range(0, 25).Select(SeededBoards.Verified), marked);
        Assert.Equal($"{SeededBoards.Weekly}-{boards.Ids[3]}.replay", download.SuggestedFilename);
        Assert.Equal($"Arcade {SeededBoards.ScoreAt(3)}", await File.ReadAllTextAsync(await download.PathAsync()));
    }

    [SkippableTheory]
    [InlineData(1280, 900, false, "leaderboards-desktop.png")]
    [InlineData(390, 844, false, "leaderboards-phone.png")]
    [InlineData(390, 844, true, "leaderboards-phone-dark.png")]
    public async Task Screenshots_of_the_board_at_a_desktop_and_a_phone_width_in_the_browsers_colour_scheme(int width, int height, bool dark, string file)
    {
        var page = await OpenAsync("leaderboards/arcade/weekly", width, height, scheme: dark ? ColorScheme.Dark : ColorScheme.Light);
        var path = ArtifactPath(file);

        // Takes the visible window alone, not the full length of the page. The picture is not
        // compared with another; the test asks only that the file has content and then checks the
        // background colour.
        await page.ScreenshotAsync(new PageScreenshotOptions { Path = path, FullPage = false });

        Assert.True(new FileInfo(path).Length > 0);
        // The game's sky by day, its night sky when the browser asks for dark pages.
        Assert.Equal(dark ? "rgb(14, 26, 43)" : "rgb(191, 227, 248)", await page.EvaluateAsync<string>("() => getComputedStyle(document.body).backgroundColor"));
    }

    /// <summary>Where a screenshot goes: artifacts/web under the checkout, beside the window tests' pictures.</summary>
    private static string ArtifactPath(string file)
    {
        // Climbs from the folder of the test binaries to the first one holding the solution file.
        // If none does, `dir` ends as null and the pictures go under the system's temporary
        // folder.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "FlumboozleBirds.sln")))
            dir = dir.Parent;
        var folder = Directory.CreateDirectory(Path.Combine(dir?.FullName ?? Path.GetTempPath(), "artifacts", "web")).FullName;
        return Path.Combine(folder, file);
    }

    /// <summary>
    /// A test that calls this must be a `SkippableFact` or `SkippableTheory`: `Skip.If` works by
    /// throwing, and a plain `Fact` would report that as a failure.
    /// </summary>
    private async Task<IPage> OpenAsync(string path, int width = 1280, int height = 900, string timeZone = "UTC", ColorScheme scheme = ColorScheme.Light)
    {
        Skip.If(chromium.Browser is null, chromium.MissingReason);
        var page = await chromium.NewPageAsync(width, height, timeZone, scheme);
        var response = await page.GotoAsync(Address(path));
        Assert.Equal(200, response!.Status);
        return page;
    }

    /// <summary>
    /// Reads the rows present at that moment without waiting for more, in the order they stand on
    /// the page, so comparing with `Ranks` checks order as well as content.
    /// </summary>
    private static async Task<string[]> RanksAsync(IPage page) => [.. await page.Locator("tbody .rank").AllInnerTextsAsync()];

    /// <summary>
    /// The second argument is a count, not the last rank: `Ranks(26, 25)` gives "26" to "50".
    /// </summary>
    private static string[] Ranks(int first, int count) => [.. Enumerable.Range(first, count).Select(r => r.ToString(System.Globalization.CultureInfo.InvariantCulture))];
}
