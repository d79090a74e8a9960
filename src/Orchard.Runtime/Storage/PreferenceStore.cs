using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orchard.Runtime;

/// <summary>
/// Small typed key-value settings kept in one JSON file. Reads take a default; writes stay in memory
/// until <see cref="Flush"/>, which replaces the file atomically.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly string? path;
    private readonly Log log;

    /// <summary>A store kept in memory only (tests, benchmarks).</summary>
    public PreferenceStore(Log log)
    {
        this.log = log;
    }

    /// <summary>A store backed by <paramref name="filePath"/>; a damaged file is reported and ignored.</summary>
    public PreferenceStore(string filePath, Log log)
    {
        path = filePath;
        this.log = log;
        Load();
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        RemoveKey(key);
        ints[key] = value;
    }

    public void SetFloat(string key, float value)
    {
        RemoveKey(key);
        floats[key] = value;
    }

    public void SetString(string key, string value)
    {
        RemoveKey(key);
        strings[key] = value;
    }

    public void RemoveKey(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    /// <summary>Writes the store to its file. A failure is logged and the previous file stays intact.</summary>
    public void Flush()
    {
        if (path is null)
        {
            return;
        }

        var content = new PreferenceFile
        {
            Ints = new SortedDictionary<string, int>(ints, StringComparer.Ordinal),
            Floats = new SortedDictionary<string, float>(floats, StringComparer.Ordinal),
            Strings = new SortedDictionary<string, string>(strings, StringComparer.Ordinal),
        };
        try
        {
            AtomicFile.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(content, PreferenceJson.Default.PreferenceFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error(e, $"Could not write preferences to {path}");
        }
    }

    private void Load()
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.Length > 1 << 20)
            {
                log.Warning($"Preferences file {path} is too large; starting with defaults.");
                return;
            }

            var file = JsonSerializer.Deserialize(File.ReadAllBytes(path), PreferenceJson.Default.PreferenceFile);
            if (file is null)
            {
                return;
            }

            foreach (var (k, v) in file.Ints ?? [])
            {
                ints[k] = v;
            }

            foreach (var (k, v) in file.Floats ?? [])
            {
                floats[k] = v;
            }

            foreach (var (k, v) in file.Strings ?? [])
            {
                strings[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Preferences file {path} is damaged ({e.Message}); starting with defaults.");
        }
    }
}

internal sealed class PreferenceFile
{
    [JsonPropertyName("ints")]
    public SortedDictionary<string, int>? Ints { get; set; }

    [JsonPropertyName("floats")]
    public SortedDictionary<string, float>? Floats { get; set; }

    [JsonPropertyName("strings")]
    public SortedDictionary<string, string>? Strings { get; set; }
}

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PreferenceFile))]
internal sealed partial class PreferenceJson : JsonSerializerContext;
