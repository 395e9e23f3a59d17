using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Meadow.Engine;

/// <summary>
/// Stored preferences: strings, ints and floats by key in one JSON file, written atomically on <see cref="Save"/>
/// (and when the player shuts down). An unreadable or corrupt file (not JSON, a key twice, invalid UTF-8) is kept
/// aside as "&lt;file&gt;.bak" (or ignored when it cannot be moved), logged as one warning, and the store starts
/// empty; temp files left by killed saves are removed on opening. Thread-safe.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Logger _log;
    private bool _dirty;

    public Preferences(string filePath, Logger log)
    {
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key)
    {
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out JsonNode? n) && n is JsonValue v && v.TryGetValue(out string? s) ? s : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
        {
            return _values.TryGetValue(key, out JsonNode? n) && n is JsonValue v && v.TryGetValue(out int i) ? i : defaultValue;
        }
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
        {
            if (_values.TryGetValue(key, out JsonNode? n) && n is JsonValue v)
            {
                if (v.TryGetValue(out double d))
                {
                    return (float)d;
                }

                if (v.TryGetValue(out int i))
                {
                    return i;
                }
            }

            return defaultValue;
        }
    }

    public void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public void DeleteKey(string key)
    {
        lock (_gate)
        {
            _dirty |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes the file if anything changed since the last save.</summary>
    public void Save()
    {
        string text;
        lock (_gate)
        {
            if (!_dirty)
            {
                return;
            }

            var root = new JsonObject();
            foreach ((string k, JsonNode? v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                root[k] = v?.DeepClone();
            }

            text = root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
            _dirty = false;
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, text);
        }
        catch
        {
            // Keep the changes pending so a later save can still write them.
            lock (_gate)
            {
                _dirty = true;
            }

            throw;
        }
    }

    private void Set(string key, JsonNode value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private void Load()
    {
        AtomicFile.RemoveStaleTemps(FilePath);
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
            SetAside("unreadable", e);
            return;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the root is not an object");
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                // Names and strings are decoded now so that invalid UTF-8 counts as corrupt here, not on a later read.
                string key = p.Name;
                JsonNode? value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => JsonValue.Create(p.Value.GetString()!),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => JsonValue.Create(p.Value.Clone()),
                    _ => null,
                };
                if (!seen.Add(key))
                {
                    throw new JsonException($"the key '{key}' appears twice");
                }

                if (value is not null)
                {
                    _values[key] = value;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            SetAside("corrupt", e);
        }
    }

    /// <summary>Moves a bad file to "&lt;file&gt;.bak", or leaves it (ignored) when it cannot be moved; one warning.</summary>
    private void SetAside(string what, Exception cause)
    {
        string backup = FilePath + ".bak";
        string outcome;
        try
        {
            File.Move(FilePath, backup, overwrite: true);
            outcome = $"kept as {backup}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = $"could not be kept aside ({e.Message}), ignored";
        }

        _log.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file {FilePath} is {what} ({cause.Message}); {outcome}, starting empty."));
    }
}
