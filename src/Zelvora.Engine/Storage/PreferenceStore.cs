using System.Text.Json;
using Zelvora.Engine.Diagnostics;

namespace Zelvora.Engine.Storage;

/// <summary>
/// The persistent string key-value store, one JSON object in one file. Changes live in memory until <see cref="Flush"/>,
/// which writes a temporary file, forces it to disk and renames it over the old one, so that a crash at any moment leaves
/// either the previous or the new content, never a torn or empty file. The file holds the saved sign-in with its access
/// token, so it is readable by its owner only.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private readonly Log _log;
    private bool _dirty;

    public PreferenceStore(string filePath, Log log)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        Load();
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    public bool Has(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>The value under <paramref name="key"/>, or <paramref name="fallback"/> when there is none.</summary>
    public string Get(string key, string fallback = "")
    {
        lock (_gate) return _values.TryGetValue(key, out var v) ? v : fallback;
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            if (_values.TryGetValue(key, out var old) && old == value) return;
            _values[key] = value;
            _dirty = true;
        }
    }

    public void Delete(string key)
    {
        lock (_gate)
        {
            if (_values.Remove(key)) _dirty = true;
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate) return _values.Keys.ToArray();
        }
    }

    /// <summary>Writes pending changes to disk; false (and logged) when the disk refused them, which stay pending.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            if (!_dirty) return true;
            var folder = Path.GetDirectoryName(FilePath)!;
            try
            {
                Directory.CreateDirectory(folder);
                // Created afresh, so the owner-only mode applies even over a temporary file some earlier run left.
                File.Delete(TempPath);
                using (var file = new FileStream(TempPath, OwnerOnly()))
                {
                    WriteJson(file);
                    file.Flush(flushToDisk: true);
                }
                File.Move(TempPath, FilePath, overwrite: true);
                DirectorySync.Sync(folder);
                _dirty = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
                TryDelete(TempPath);
                return false;
            }
        }
    }

    private static FileStreamOptions OwnerOnly()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    private void WriteJson(Stream stream)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        foreach (var (key, value) in _values) json.WriteString(key, value);
        json.WriteEndObject();
    }

    private void Load()
    {
        // A temporary file is what an interrupted flush leaves behind; the real file still holds the last complete state.
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences could not be read from {FilePath}: {e.Message}; starting empty.");
            return;
        }
        var problem = Parse(bytes);
        if (problem == null) return;
        _values.Clear();
        var aside = MoveAside();
        _log.Error($"Preferences file {FilePath} is corrupt ({problem}); moved to {aside ?? "nowhere (move failed)"}, starting empty.");
    }

    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String) return $"\"{member.Name}\" is not a text";
                _values[member.Name] = member.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private string? MoveAside()
    {
        for (int n = 0; n < 1000; n++)
        {
            var target = FilePath + (n == 0 ? ".corrupt" : $".corrupt.{n}");
            if (File.Exists(target)) continue;
            try
            {
                File.Move(FilePath, target);
                return target;
            }
            catch (IOException)
            {
                return null;
            }
        }
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next flush, which overwrites it.
        }
    }
}
