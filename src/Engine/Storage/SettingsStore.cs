using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.Json;
using FlumboozleBirds.Engine.Logging;

namespace FlumboozleBirds.Engine.Storage;

/// <summary>
/// Key-value settings (int, float, text) kept in one JSON file. Changes are visible at once
/// and reach the disk on <see cref="Save"/>, which replaces the file atomically. Each key
/// remembers its value type; reading it as another type yields the default.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The JSON writer only ever writes into the store's own managed buffer, which it flushes at every save; disposing it would free nothing.")]
public sealed class SettingsStore
{
    private const string TypeProperty = "type";
    private const string ValueProperty = "value";
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string TextType = "string";

    private readonly Dictionary<string, Setting> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly AtomicFile.RepeatedFile _file;

    // The game saves at every game end: the text is written into one buffer by one writer, and the
    // keys are sorted again only when one was added or removed.
    private readonly ArrayBufferWriter<byte> _json = new();
    private readonly Utf8JsonWriter _writer;
    private string[] _sortedKeys = [];
    private bool _keysChanged = true;

    /// <summary>Loads the settings at <paramref name="filePath"/>; a missing file means no settings.</summary>
    public SettingsStore(string filePath, Log log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _file = new AtomicFile.RepeatedFile(filePath);
        _log = log;
        _writer = new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        Load();
    }

    public string FilePath => _file.FullPath;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, SettingKind.Int, out var setting) ? setting.Int : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Setting(SettingKind.Int, value, 0f, null, null));

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, SettingKind.Float, out var setting) ? setting.Float : defaultValue;

    public void SetFloat(string key, float value) => Put(key, new Setting(SettingKind.Float, 0, value, null, null));

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ref var setting = ref CollectionsMarshal.GetValueRefOrNullRef(_values, key);
        if (Unsafe.IsNullRef(ref setting) || setting.Kind != SettingKind.Text)
        {
            return defaultValue;
        }

        // A text set from characters becomes a string when first read, and stays one until set again.
        if (setting.Text is null)
        {
            setting = setting with { Text = new string(setting.Chars!, 0, setting.Int) };
        }

        return setting.Text;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Setting(SettingKind.Text, 0, 0f, value, null));
    }

    /// <summary>
    /// Sets a text from characters into a buffer the key keeps, so a text saved at every game end
    /// makes no string; it grows only for a longer text.
    /// </summary>
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ref var setting = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        var chars = setting.Chars is { } kept && kept.Length >= value.Length ? kept : new char[value.Length];
        value.CopyTo(chars);
        setting = new Setting(SettingKind.Text, value.Length, 0f, null, chars);
        _keysChanged |= !existed;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _keysChanged |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _keysChanged = true;
    }

    /// <summary>Deletes every setting whose key is not among <paramref name="kept"/>.</summary>
    public void DeleteAllExcept(IReadOnlyCollection<string> kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        foreach (var key in _values.Keys.ToArray())
        {
            if (!kept.Contains(key))
            {
                _keysChanged |= _values.Remove(key);
            }
        }
    }

    /// <summary>Writes every setting to the file, replacing it atomically.</summary>
    public void Save()
    {
        _json.ResetWrittenCount();
        _writer.Reset(_json);
        WriteJson(_writer);
        AtomicFile.Write(_file, _json.WrittenSpan);
    }

    private bool TryGet(string key, SettingKind kind, out Setting setting)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out setting) && setting.Kind == kind;
    }

    private void Put(string key, Setting setting)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ref var value = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out var existed);
        value = setting;
        _keysChanged |= !existed;
    }

    private void WriteJson(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        if (_keysChanged)
        {
            _sortedKeys = [.. _values.Keys];
            Array.Sort(_sortedKeys, StringComparer.Ordinal); // stable order keeps the file diffable
            _keysChanged = false;
        }

        foreach (var key in _sortedKeys)
        {
            var setting = _values[key];
            json.WriteStartObject(key);
            switch (setting.Kind)
            {
                case SettingKind.Int:
                    json.WriteString(TypeProperty, IntType);
                    json.WriteNumber(ValueProperty, setting.Int);
                    break;
                case SettingKind.Float:
                    json.WriteString(TypeProperty, FloatType);
                    if (float.IsFinite(setting.Float))
                    {
                        json.WriteNumber(ValueProperty, setting.Float);
                    }
                    else
                    {
                        // JSON numbers cannot hold NaN or infinities.
                        json.WriteString(ValueProperty, setting.Float.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                default:
                    json.WriteString(TypeProperty, TextType);
                    json.WriteString(ValueProperty, setting.Text is { } text ? text.AsSpan() : setting.Chars.AsSpan(0, setting.Int));
                    break;
            }

            json.WriteEndObject();
        }

        json.WriteEndObject();
        json.Flush();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.GetType().Name})");
            return;
        }

        try
        {
            Parse(bytes);
        }
        // InvalidOperationException: a string that is not valid UTF-8.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            SetAside($"is damaged ({e.Message})");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var entry in document.RootElement.EnumerateObject())
        {
            if (entry.Name.Length == 0)
            {
                throw new FormatException("a key is empty");
            }

            _values[entry.Name] = ParseSetting(entry.Name, entry.Value);
        }
    }

    private static Setting ParseSetting(string key, JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty(TypeProperty, out var type)
            || !element.TryGetProperty(ValueProperty, out var value))
        {
            throw new FormatException($"the entry for '{key}' lacks a type or value");
        }

        switch (type.ValueKind == JsonValueKind.String ? type.GetString() : null)
        {
            case IntType when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number):
                return new Setting(SettingKind.Int, number, 0f, null, null);
            case FloatType when value.ValueKind is JsonValueKind.Number or JsonValueKind.String:
                return new Setting(SettingKind.Float, 0, ParseFloat(key, value), null, null);
            case TextType when value.ValueKind == JsonValueKind.String:
                return new Setting(SettingKind.Text, 0, 0f, value.GetString(), null);
            default:
                throw new FormatException($"the entry for '{key}' has an unknown type or a mismatched value");
        }
    }

    private static float ParseFloat(string key, JsonElement value)
    {
        // float.Parse rounds correctly, so the shortest text written by Save reads back bit for bit.
        var text = value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var result))
        {
            throw new FormatException($"the value for '{key}' is not a float");
        }

        return result;
    }

    private void SetAside(string problem)
    {
        string outcome;
        try
        {
            outcome = $"moved it to '{AtomicFile.MoveAside(FilePath)}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not move it aside ({e.GetType().Name})";
        }

        _log.Warning($"Settings file '{FilePath}' {problem}; {outcome}; starting with empty settings.");
    }

    private enum SettingKind : byte
    {
        Int,
        Float,
        Text,
    }

    /// <summary>One value; a text is <see cref="Text"/>, or when set from characters the first <see cref="Int"/> of <see cref="Chars"/>.</summary>
    private readonly record struct Setting(SettingKind Kind, int Int, float Float, string? Text, char[]? Chars);
}
