/*
 * Turns the operator's JSON content file into a lookup of ad units by id. Load reads the file and
 * hands its text to Parse, which deserializes it into nullable shape records, sends each unit
 * through CheckUnit and each creative through CheckCreative, and adds the test units last. The
 * first problem found throws, so an instance exists only when the whole file passed. The "where"
 * text grows on the way down, which is how a message names its entry. AdService builds its turn
 * counters from Units and resolves request ids with Find.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using FlumboozleBirds.Contracts;

namespace FlumboozleBirds.Backend.Ads;

/// <summary>A house ad as the operator wrote it in the content file.</summary>
public sealed record AdCreative(string Id, string Title, string Text, string BackgroundColor, string TextColor, string AccentColor, string? Address, bool IsTest = false);

/// <summary>An ad unit and the creatives it rotates through; a unit without creatives never fills.</summary>
public sealed record AdUnit(string Id, AdKind Kind, IReadOnlyList<AdCreative> Creatives);

/// <summary>A content file the service cannot use; the message is one line that names the entry.</summary>
public sealed class AdContentException(string message) : Exception(message);

/// <summary>
/// The ad units and their creatives, read from the operator's content file and checked entry by entry before the
/// server takes a request. The published test units are the service's own and cannot be redefined.
/// </summary>
public sealed partial class AdContent
{
    public const int MaxUnitIdLength = 100;
    public const int MaxCreativeIdLength = 64;
    /// <summary>
    /// Lengths count UTF-16 units, so an emoji outside the basic plane uses two of the 40.
    /// </summary>
    public const int MaxTitleLength = 40;
    public const int MaxTextLength = 120;
    public const int MaxAddressLength = 500;

    /// <summary>The creative every test unit serves.</summary>
    public static readonly AdCreative TestCreative = new(
        "test", "Test ad", "A test ad from the house ad service. It always fills.", "#2B2F3A", "#F7F9FB", "#F5B83D", null, IsTest: true);

    /// <summary>
    /// The web defaults match property names without regard to case, so both "backgroundColor" and
    /// "BackgroundColor" bind. Without the two options below, a comment or trailing comma would be
    /// a JsonException.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web)
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Filled by Parse before construction and only read afterwards.
    /// </summary>
    private readonly Dictionary<string, AdUnit> _units;

    private AdContent(Dictionary<string, AdUnit> units) => _units = units;

    /// <summary>The operator's units, then the test units.</summary>
    public IReadOnlyCollection<AdUnit> Units => _units.Values;

    /// <summary>
    /// Ids match case-sensitively. The null test comes first because TryGetValue throws on a null
    /// key; AdService turns a null answer into UnknownAdUnit.
    /// </summary>
    public AdUnit? Find(string? unitId) => unitId is not null && _units.TryGetValue(unitId, out var unit) ? unit : null;

    /// <summary>Reads and checks the content file; anything wrong throws <see cref="AdContentException"/>.</summary>
    public static AdContent Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, as those exceptions derive from
            // IOException. Only the exception's type name goes into the message.
            throw new AdContentException($"Ad content file {path}: cannot be read ({e.GetType().Name}).");
        }

        return Parse(json, path);
    }

    public static AdContent Parse(string json, string fileName)
    {
        FileShape? file;
        try
        {
            file = JsonSerializer.Deserialize<FileShape>(json, Json);
        }
        catch (JsonException e)
        {
            throw new AdContentException($"Ad content file {fileName}: not valid JSON of units (line {e.LineNumber + 1}).");
        }

        // Catches the document "null", a missing "units" key and "units": null. An empty list
        // passes and leaves just the test units.
        if (file?.Units is null)
        {
            throw new AdContentException($"Ad content file {fileName}: it has no \"units\" list.");
        }

        var units = new Dictionary<string, AdUnit>(StringComparer.Ordinal);
        for (var i = 0; i < file.Units.Count; i++)
        {
            var unit = CheckUnit(file.Units[i], $"Ad content file {fileName}: unit {i + 1}");
            // Keys compare ordinally, so "Home" and "home" are two different units.
            if (!units.TryAdd(unit.Id, unit))
            {
                throw new AdContentException($"Ad content file {fileName}: unit {i + 1} (\"{unit.Id}\"): the id is used by an earlier unit.");
            }
        }

        foreach (var kind in Enum.GetValues<AdKind>())
        {
            // Runs after the operator's units and assigns by index, so a test unit would replace
            // an entry with the same id instead of throwing.
            units[TestAdUnits.For(kind)] = new AdUnit(TestAdUnits.For(kind), kind, [TestCreative]);
        }

        return new AdContent(units);
    }

    private static AdUnit CheckUnit(UnitShape? shape, string where)
    {
        if (shape is null)
        {
            throw new AdContentException($"{where}: is empty.");
        }

        if (!IsId(shape.Id, MaxUnitIdLength, UnitIdCharacters()))
        {
            throw new AdContentException($"{where}: \"id\" must be 1-{MaxUnitIdLength} letters, digits or - _ / . characters.");
        }

        where += $" (\"{shape.Id}\")";
        if (shape.Id!.StartsWith("test/", StringComparison.Ordinal))
        {
            throw new AdContentException($"{where}: ids starting with \"test/\" belong to the service's test units.");
        }

        // Compared by name because Enum.Parse also takes numbers and comma-separated lists: "0" is
        // refused here, and the Parse at the end cannot fail.
        if (!Enum.GetNames<AdKind>().Contains(shape.Kind, StringComparer.Ordinal))
        {
            throw new AdContentException($"{where}: \"kind\" must be Banner, Interstitial or Rewarded.");
        }

        var creatives = new List<AdCreative>();
        // A missing list counts as an empty one; AdService.Request then answers with no creative.
        var shapes = shape.Creatives ?? [];
        for (var i = 0; i < shapes.Count; i++)
        {
            var creative = CheckCreative(shapes[i], $"{where} creative {i + 1}");
            // Ids need to be unique only within their unit, since reports are counted per unit and
            // creative. AdService.Record takes the first match, so a second creative with the same
            // id would never be counted.
            if (creatives.Exists(c => c.Id == creative.Id))
            {
                throw new AdContentException($"{where} creative {i + 1} (\"{creative.Id}\"): the id is used by an earlier creative of the unit.");
            }

            // File order is the rotation order: with three creatives, the first four requests get
            // the first, second, third and first again.
            creatives.Add(creative);
        }

        return new AdUnit(shape.Id, Enum.Parse<AdKind>(shape.Kind!), creatives);
    }

    private static AdCreative CheckCreative(CreativeShape? shape, string where)
    {
        if (shape is null)
        {
            throw new AdContentException($"{where}: is empty.");
        }

        if (!IsId(shape.Id, MaxCreativeIdLength, CreativeIdCharacters()))
        {
            throw new AdContentException($"{where}: \"id\" must be 1-{MaxCreativeIdLength} letters, digits, - or _.");
        }

        where += $" (\"{shape.Id}\")";
        // A title of only spaces fails, because its trimmed length of 0 is below the minimum of 1.
        // Text has a minimum of 0, so it may be blank or missing.
        Check(IsPlainText(shape.Title, 1, MaxTitleLength), where, $"\"title\" must be 1-{MaxTitleLength} characters of plain text");
        Check(IsPlainText(shape.Text ?? "", 0, MaxTextLength), where, $"\"text\" must be at most {MaxTextLength} characters of plain text");
        Check(IsColor(shape.BackgroundColor), where, "\"backgroundColor\" must be a colour like #1E2A3A");
        Check(IsColor(shape.TextColor), where, "\"textColor\" must be a colour like #F7F9FB");
        Check(IsColor(shape.AccentColor), where, "\"accentColor\" must be a colour like #F5B83D");
        // An empty address becomes null, the value by which AdService.Record refuses clicks on a
        // creative.
        var address = string.IsNullOrEmpty(shape.Address) ? null : shape.Address;
        Check(address is null || IsWebAddress(address), where, $"\"address\" must be an http or https address of at most {MaxAddressLength} characters");
        return new AdCreative(shape.Id!, shape.Title!, shape.Text ?? "", shape.BackgroundColor!, shape.TextColor!, shape.AccentColor!, address);
    }

    private static void Check(bool ok, string where, string rule)
    {
        if (!ok)
        {
            throw new AdContentException($"{where}: {rule}.");
        }
    }

    private static bool IsId(string? id, int maxLength, Regex characters) =>
        id is { Length: > 0 } && id.Length <= maxLength && characters.IsMatch(id);

    // No control or invisible format characters: a creative's text is drawn as it is.
    private static bool IsPlainText(string? text, int minLength, int maxLength) =>
        text is not null && text.Length >= minLength && text.Length <= maxLength && text.Trim().Length >= minLength
        && !text.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format);

    private static bool IsColor(string? color) => color is not null && ColorPattern().IsMatch(color);

    private static bool IsWebAddress(string address) =>
        address.Length <= MaxAddressLength
        && Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    [GeneratedRegex("^[A-Za-z0-9_./-]+$")]
    private static partial Regex UnitIdCharacters();

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex CreativeIdCharacters();

    /// <summary>
    /// Six hex digits are required: "#FFF", "red" and an eight-digit form with alpha are refused.
    /// </summary>
    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColorPattern();

    /// <summary>
    /// Members and list elements are nullable because JSON can omit a key or hold a null entry; the
    /// checks then report it by position.
    /// </summary>
    private sealed record FileShape(List<UnitShape?>? Units);

    private sealed record UnitShape(string? Id, string? Kind, List<CreativeShape?>? Creatives);

    /// <summary>
    /// Has no IsTest member, so a content file cannot mark its own creative as a test ad.
    /// </summary>
    private sealed record CreativeShape(string? Id, string? Title, string? Text, string? BackgroundColor, string? TextColor, string? AccentColor, string? Address);
}
