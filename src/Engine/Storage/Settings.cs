using System.Buffers;
using System.Diagnostics;
using System.Text.Json;

namespace TetherGlide.Engine;

/// <summary>
/// The persistent key-value store: ints and strings. Writes are visible at once; they reach the disk after
/// <see cref="DebounceSeconds"/> of real time (<see cref="Tick"/>, from the frame loop), on
/// <see cref="Flush"/> (pause, focus loss, quit). A save writes a temporary file, forces it to disk and
/// renames it over the old one, so a crash at any instant leaves either the old file or the new one.
/// Main thread only.
/// </summary>
public static class Settings
{
    public const double DebounceSeconds = 1.0;

    private static readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private static string? filePath;
    private static string? tempPath;
    // Reused from save to save, and made with the store rather than at its first save: the debounced save runs
    // during play (a coin changes the balance), where a fresh stream, writer and array would be garbage.
    private static readonly ArrayBufferWriter<byte> saveBuffer = new(4096);
    private static readonly Utf8JsonWriter saveWriter = new(saveBuffer, new JsonWriterOptions { Indented = true });
    private static bool dirty;
    private static long dirtySince;
    private static bool saveFailureReported;

    /// <summary>The file the store is bound to; null while it lives in memory only.</summary>
    public static string? path => filePath;

    /// <summary>Changes not yet on disk.</summary>
    public static bool hasUnsavedChanges => dirty;

    public static int GetInt(string key) => ints.TryGetValue(key, out int value) ? value : 0;

    public static string GetString(string key) => strings.TryGetValue(key, out var value) ? value : "";

    public static void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        MarkDirty();
    }

    public static void SetString(string key, string? value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        MarkDirty();
    }

    /// <summary>Forgets every value and the file: a store that lives in memory only (tests).</summary>
    public static void UseMemory()
    {
        ints.Clear();
        strings.Clear();
        filePath = null;
        tempPath = null;
        dirty = false;
        dirtySince = 0;
        saveFailureReported = false;
    }

    /// <summary>
    /// Binds the store to <paramref name="file"/> and reads it. A file that is not a valid settings file is
    /// moved aside and the store starts from defaults; a folder that cannot be written leaves the store in
    /// memory. Either way it is logged once and the game runs on.
    /// </summary>
    public static void Open(string file)
    {
        UseMemory();
        file = Path.GetFullPath(file);
        if (!CanWriteBeside(file, out string? why))
        {
            Log.Warn($"Settings cannot be saved in '{Path.GetDirectoryName(file)}' ({why}); they are kept in memory for this run.");
            LoadReadOnly(file);
            return;
        }
        if (File.Exists(file) && !Load(file)) return;
        filePath = file;
        tempPath = SettingsFile.TempPath(file);
    }

    /// <summary>Saves now if anything changed. Called on pause, focus loss and quit.</summary>
    public static void Flush()
    {
        if (!dirty || filePath == null) return;
        try
        {
            SettingsFile.WriteAtomically(filePath, tempPath!, SettingsFile.Serialize(ints, strings, saveBuffer, saveWriter));
            dirty = false;
            if (saveFailureReported)
            {
                saveFailureReported = false;
                Log.Info($"Settings saved again to '{filePath}'.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept dirty: the next debounce tries again (a full disk may free up); said once.
            dirtySince = Stopwatch.GetTimestamp();
            if (saveFailureReported) return;
            saveFailureReported = true;
            Log.Warn($"Settings could not be saved to '{filePath}' ({e.Message}); they are kept in memory and saving is retried.");
        }
    }

    /// <summary>Once per frame: saves when changes have waited <see cref="DebounceSeconds"/> of real time.</summary>
    public static void Tick()
    {
        if (dirty && Stopwatch.GetElapsedTime(dirtySince).TotalSeconds >= DebounceSeconds) Flush();
    }

    private static void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        dirtySince = Stopwatch.GetTimestamp();
    }

    /// <returns>False when the file could not be read at all (the store then stays in memory).</returns>
    private static bool Load(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Settings file '{file}' cannot be read ({e.Message}); using defaults in memory for this run and leaving the file untouched.");
            return false;
        }
        if (SettingsFile.TryParse(bytes, ints, strings, out string? problem)) return true;
        ints.Clear();
        strings.Clear();
        return MoveAside(file, problem!);
    }

    /// <summary>In a folder we cannot write, still use what an existing file holds; a bad one is only reported.</summary>
    private static void LoadReadOnly(string file)
    {
        try
        {
            if (!File.Exists(file)) return;
            if (SettingsFile.TryParse(File.ReadAllBytes(file), ints, strings, out string? problem)) return;
            ints.Clear();
            strings.Clear();
            Log.Warn($"Settings file '{file}' is not valid ({problem}); using defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Settings file '{file}' cannot be read ({e.Message}); using defaults.");
        }
    }

    private static bool MoveAside(string file, string problem)
    {
        string aside = $"{file}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{file}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}-{n}";
        try
        {
            File.Move(file, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving over it would destroy the only copy, so this run stays in memory.
            Log.Warn($"Settings file '{file}' is not valid ({problem}) and cannot be moved aside ({e.Message}); using defaults in memory for this run.");
            return false;
        }
        Log.Warn($"Settings file '{file}' is not valid ({problem}); moved it to '{Path.GetFileName(aside)}' and started from defaults.");
        return true;
    }

    private static bool CanWriteBeside(string file, out string? why)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string probe = SettingsFile.TempPath(file);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write)) { }
            File.Delete(probe);
            why = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return false;
        }
    }
}

/// <summary>The on-disk form: {"ints":{key:int…},"strings":{key:text…}}, written atomically.</summary>
internal static class SettingsFile
{
    public static string TempPath(string file) => file + ".tmp";

    /// <summary>The file's bytes, written into <paramref name="buffer"/> through <paramref name="json"/>: valid until they are used again.</summary>
    public static ReadOnlySpan<byte> Serialize(Dictionary<string, int> ints, Dictionary<string, string> strings,
        ArrayBufferWriter<byte> buffer, Utf8JsonWriter json)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteStartObject("ints");
        foreach (var (key, value) in ints) json.WriteNumber(key, value);
        json.WriteEndObject();
        json.WriteStartObject("strings");
        foreach (var (key, value) in strings) json.WriteString(key, value);
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        return buffer.WrittenSpan;
    }

    /// <summary>Fills the maps from <paramref name="bytes"/>; on a wrong shape says what is wrong.</summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, int> ints, Dictionary<string, string> strings, out string? problem)
    {
        try
        {
            // A byte-order mark, as some editors write, is not corruption.
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (root.TryGetProperty("ints", out var intValues))
            {
                if (intValues.ValueKind != JsonValueKind.Object) { problem = "\"ints\" is not an object"; return false; }
                foreach (var p in intValues.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                    {
                        problem = $"int \"{p.Name}\" is not a 32-bit integer";
                        return false;
                    }
                    ints[p.Name] = v;
                }
            }
            if (root.TryGetProperty("strings", out var textValues))
            {
                if (textValues.ValueKind != JsonValueKind.Object) { problem = "\"strings\" is not an object"; return false; }
                foreach (var p in textValues.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"string \"{p.Name}\" is not a string"; return false; }
                    strings[p.Name] = p.Value.GetString()!;
                }
            }
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Temp file, forced to disk, then renamed over the target: readers see the old file or the new one.</summary>
    public static void WriteAtomically(string file, string temp, ReadOnlySpan<byte> content)
    {
        // A bare handle rather than a FileStream, which would bring its own 4 KB buffer to every save.
        using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            RandomAccess.Write(handle, content, 0);
            RandomAccess.FlushToDisk(handle);
        }
        File.Move(temp, file, overwrite: true);
    }
}
