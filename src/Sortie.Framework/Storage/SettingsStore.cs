using System.Globalization;
using System.Text.Json;

namespace Sortie.Framework;

/// <summary>
/// Small settings by key (ints, floats, strings), kept in one JSON file in the user's data folder.
/// Writes go to a temporary file that then replaces the old one, so an interrupted write leaves the
/// old file readable. A damaged file is moved aside (never overwritten), logged, and defaults apply.
/// </summary>
public sealed class SettingsStore
{
    private readonly LogService _log;
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    internal SettingsStore(LogService log, string path)
    {
        _log = log;
        this.path = path;
    }

    public string path { get; }

    /// <summary>Opens the temporary file a save writes; tests replace it to fail a write half way.</summary>
    internal Func<string, Stream> openForWrite = static p => new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.None);

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        EnsureLoaded();
        Forget(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // The file format has no room for NaN or infinities; refusing here keeps every later save possible.
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"setting '{key}' must be a finite number");
        EnsureLoaded();
        Forget(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureLoaded();
        Forget(key);
        _strings[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Forget(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        _dirty = true;
    }

    private bool Forget(string key) => _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);

    /// <summary>Writes the settings file now.</summary>
    public void Save()
    {
        EnsureLoaded();
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        try
        {
            using var stream = openForWrite(tmp);
            using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            writer.WriteStartObject();
            WriteSection(writer, "ints", _ints, (w, v) => w.WriteNumberValue(v));
            WriteSection(writer, "floats", _floats, (w, v) => w.WriteNumberValue(v));
            WriteSection(writer, "strings", _strings, (w, v) => w.WriteStringValue(v));
            writer.WriteEndObject();
            writer.Flush();
            if (stream is FileStream fs) fs.Flush(flushToDisk: true);
        }
        catch
        {
            // The old file is untouched; drop the half-written one so it misleads nobody.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        try
        {
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // The old file (or whatever stands at the path) is untouched; no stray temporary file is left.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        _dirty = false;
    }

    internal void SaveIfDirty()
    {
        if (!_dirty) return;
        try { Save(); }
        catch (Exception e) { _log.Exception(e, $"settings not saved to {path}"); }
    }

    /// <summary>The whole file, or a <see cref="FormatException"/> when it is larger than <see cref="MaxFileBytes"/> (read no further).</summary>
    private ReadOnlyMemory<byte> ReadBounded()
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) throw new FormatException($"the file is larger than {MaxFileBytes} bytes ({stream.Length} bytes)");
        var memory = new MemoryStream((int)stream.Length);
        Span<byte> chunk = stackalloc byte[4096];
        for (int read; (read = stream.Read(chunk)) > 0;)
        {
            // The file may have grown since its length was read.
            if (memory.Length + read > MaxFileBytes) throw new FormatException($"the file is larger than {MaxFileBytes} bytes");
            memory.Write(chunk[..read]);
        }
        return memory.GetBuffer().AsMemory(0, (int)memory.Length);
    }

    private static void WriteSection<T>(Utf8JsonWriter w, string name, Dictionary<string, T> values, Action<Utf8JsonWriter, T> write)
    {
        w.WriteStartObject(name);
        foreach (var (k, v) in values)
        {
            w.WritePropertyName(k);
            write(w, v);
        }
        w.WriteEndObject();
    }

    /// <summary>The largest settings file read; a larger one is damage and is never read.</summary>
    internal const int MaxFileBytes = 1024 * 1024;

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        if (Directory.Exists(path))
        {
            _log.Error($"Settings file {path} is a directory, not a file; defaults in use, and settings cannot be saved until it is moved away");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(ReadBounded());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
            if (root.TryGetProperty("ints", out var ints))
                foreach (var p in ints.EnumerateObject()) _ints[p.Name] = p.Value.GetInt32();
            if (root.TryGetProperty("floats", out var floats))
                foreach (var p in floats.EnumerateObject())
                {
                    float value = p.Value.GetSingle();
                    // 1e39 reads as infinity, which no later save could write.
                    if (!float.IsFinite(value)) throw new FormatException($"the setting '{p.Name}' is not a finite float ({p.Value.GetRawText()})");
                    _floats[p.Name] = value;
                }
            if (root.TryGetProperty("strings", out var strings))
                foreach (var p in strings.EnumerateObject()) _strings[p.Name] = p.Value.GetString() ?? "";
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            string stamp = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = stamp;
            for (int n = 1; File.Exists(aside); n++) aside = stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside);
                _log.Error($"Settings file {path} is damaged ({e.Message}); kept as {aside}, defaults in use");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Settings file {path} is damaged ({e.Message}) and could not be moved aside: {moveError.Message}; defaults in use");
            }
        }
    }
}
