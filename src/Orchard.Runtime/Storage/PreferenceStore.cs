using System.Text.Json;

namespace Orchard.Runtime;

/// <summary>
/// Small typed key-value settings kept in one JSON file. Reads take a default; writes stay in memory
/// until <see cref="Flush"/>, which replaces the file atomically and never throws.
/// </summary>
/// <remarks>
/// The file is kept as every player file is (<see cref="PlayerFile"/>): a damaged one is set aside as
/// "preferences.json.damaged" before the first flush replaces it, and one that cannot be read is not written over.
/// Entries of the wrong type are skipped one by one, and sections this build does not know are written back as
/// they were.
/// </remarks>
public sealed class PreferenceStore
{
    public const string FileName = "preferences.json";

    /// <summary>Settings are a few hundred bytes; anything far larger is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, JsonElement> otherSections = new(StringComparer.Ordinal);
    private readonly PlayerFile? file;
    private readonly Log log;

    /// <summary>A store kept in memory only (tests, benchmarks).</summary>
    public PreferenceStore(Log log)
    {
        this.log = log;
    }

    /// <summary>
    /// A store backed by <paramref name="filePath"/>; with <paramref name="readOnly"/> it is read but never written,
    /// with <paramref name="writer"/> its flushes are queued there.
    /// </summary>
    public PreferenceStore(string filePath, Log log, bool readOnly = false, OrderedFileWriter? writer = null)
    {
        file = new PlayerFile(filePath, MaxFileBytes, "preferences file", log, readOnly, writer);
        this.log = log;
        Load(file);
    }

    /// <summary>The keys of the text entries.</summary>
    public IEnumerable<string> StringKeys => strings.Keys;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        RemoveKey(key);
        ints[key] = value;
    }

    /// <summary>Stores a finite value; infinity and NaN are ignored, since the file could not hold them.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        RemoveKey(key);
        floats[key] = value;
    }

    /// <summary>Stores a text; null is ignored.</summary>
    public void SetString(string key, string value)
    {
        if (value is null)
        {
            return;
        }

        RemoveKey(key);
        strings[key] = value;
    }

    public void RemoveKey(string key)
    {
        ints.Remove(key);
        floats.Remove(key);
        strings.Remove(key);
    }

    /// <summary>
    /// Writes the store to its file. A failure is logged and the previous file stays intact; a file the store may
    /// not write over was reported when it was read.
    /// </summary>
    public void Flush()
    {
        if (file is null)
        {
            return;
        }

        try
        {
            _ = file.Write(Serialize());
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error(e, $"Could not write preferences to {file.Path}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject(IntsSection);
            foreach (var (k, v) in new SortedDictionary<string, int>(ints, StringComparer.Ordinal))
            {
                writer.WriteNumber(k, v);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(FloatsSection);
            foreach (var (k, v) in new SortedDictionary<string, float>(floats, StringComparer.Ordinal))
            {
                writer.WriteNumber(k, v);
            }

            writer.WriteEndObject();
            writer.WriteStartObject(StringsSection);
            foreach (var (k, v) in new SortedDictionary<string, string>(strings, StringComparer.Ordinal))
            {
                writer.WriteString(k, v);
            }

            writer.WriteEndObject();
            foreach (var (name, section) in otherSections)
            {
                writer.WritePropertyName(name);
                section.WriteTo(writer);
            }

            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load(PlayerFile from)
    {
        if (from.ReadText(out var problem) is not { } bytes)
        {
            if (from.State == PlayerFileState.Unreadable)
            {
                log.Error($"Preferences file {from.Path} could not be read ({problem}); using defaults and leaving it as it is.");
            }
            else if (from.State == PlayerFileState.Damaged)
            {
                Damaged(from, problem);
            }

            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            Damaged(from, e.Message);
            return;
        }

        var skipped = new List<string>();
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Damaged(from, "it holds no JSON object");
                return;
            }

            foreach (var section in document.RootElement.EnumerateObject())
            {
                switch (section.Name)
                {
                    case IntsSection:
                        ReadSection(from.Path, section, skipped, JsonValueKind.Number, static (store, key, value) =>
                        {
                            if (!value.TryGetInt32(out var number))
                            {
                                return false;
                            }

                            store.ints[key] = number;
                            return true;
                        });
                        break;
                    case FloatsSection:
                        ReadSection(from.Path, section, skipped, JsonValueKind.Number, static (store, key, value) =>
                        {
                            // 3.5e38 reads as infinity, which no later flush could write back.
                            if (!value.TryGetSingle(out var number) || !float.IsFinite(number))
                            {
                                return false;
                            }

                            store.floats[key] = number;
                            return true;
                        });
                        break;
                    case StringsSection:
                        ReadSection(from.Path, section, skipped, JsonValueKind.String, static (store, key, value) =>
                        {
                            store.strings[key] = value.GetString()!;
                            return true;
                        });
                        break;
                    default:
                        otherSections[section.Name] = section.Value.Clone();
                        log.Warning($"Preferences file {from.Path} has an unknown section \"{section.Name}\"; it is kept but not read.");
                        break;
                }
            }
        }

        // What was skipped is not written back: a copy of the file keeps it.
        if (skipped.Count > 0)
        {
            from.MarkBeyondThisVersion("the entries " + string.Join(", ", skipped) + ", of a kind this version does not read");
        }
    }

    private void ReadSection(string path, JsonProperty section, List<string> skipped, JsonValueKind kind, Func<PreferenceStore, string, JsonElement, bool> take)
    {
        if (section.Value.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Preferences file {path}: section \"{section.Name}\" is not an object; skipped.");
            skipped.Add($"\"{section.Name}\"");
            return;
        }

        foreach (var entry in section.Value.EnumerateObject())
        {
            if (entry.Value.ValueKind != kind || !take(this, entry.Name, entry.Value))
            {
                log.Warning($"Preferences file {path}: \"{section.Name}\" entry \"{entry.Name}\" has an unusable value ({entry.Value.ValueKind}); skipped.");
                skipped.Add($"\"{section.Name}.{entry.Name}\"");
            }
        }
    }

    private void Damaged(PlayerFile from, string problem)
    {
        from.MarkDamaged();
        log.Error(from.ReadOnly
            ? $"Preferences file {from.Path} is damaged ({problem}); using defaults and leaving it as it is."
            : $"Preferences file {from.Path} is damaged ({problem}); using defaults, and it is kept as {from.DamagedPath} when settings are next written.");
    }
}
