using System.Buffers;
using System.Text.Json;

namespace TetherGlide.Engine;

/// <summary>
/// One engine's persistent key-value store (<see cref="Runtime.settings"/>): ints and strings. Writes are visible
/// at once; they reach the disk after <see cref="Settings.DebounceSeconds"/> of the engine's real time (<see cref="Tick"/>, from the
/// frame loop), on <see cref="Flush"/> (pause, focus loss, quit). A save writes a temporary file, forces it to disk and
/// renames it over the old one, so a crash at any instant leaves either the old file or the new one.
/// Main thread only.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private string? filePath;
    private string? tempPath;
    // Reused from save to save, and made with the store rather than at its first save: the debounced save runs
    // during play (a coin changes the balance), where a fresh stream, writer and array would be garbage.
    private readonly ArrayBufferWriter<byte> saveBuffer = new(4096);
    private readonly Utf8JsonWriter saveWriter;
    private bool dirty;
    // On the engine's real-time clock, which only frames advance: tests step frames instead of waiting.
    private double dirtySince;
    private bool saveFailureReported;
    private readonly GameClock clock;
    private readonly LogMemory log;

    internal SettingsStore(GameClock clock, LogMemory log)
    {
        this.clock = clock;
        this.log = log;
        saveWriter = new Utf8JsonWriter(saveBuffer, new JsonWriterOptions { Indented = true });
    }

    /// <summary>The file the store is bound to; null while it lives in memory only.</summary>
    public string? path => filePath;

    /// <summary>Changes not yet on disk.</summary>
    public bool hasUnsavedChanges => dirty;

    /// <summary>
    /// Whether what is in the store is on disk now: bound to a file and nothing unsaved. A store kept in
    /// memory never is, whatever it holds.
    /// </summary>
    public bool isOnDisk => filePath != null && !dirty;

    /// <summary>
    /// Progress cannot be saved: the file could not be bound (a folder that cannot be written, a file that
    /// cannot be read or moved aside) or the last save failed. Cleared by the next save that succeeds.
    /// </summary>
    public bool cannotSave { get; private set; }

    /// <summary>After each save that reached the disk.</summary>
    public event Action? saved;

    public int GetInt(string key) => ints.TryGetValue(key, out int value) ? value : 0;

    public string GetString(string key) => strings.TryGetValue(key, out var value) ? value : "";

    public void SetInt(string key, int value)
    {
        if (ints.TryGetValue(key, out int old) && old == value) return;
        ints[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        MarkDirty();
    }

    /// <summary>Forgets every value and the file: a store that lives in memory only (tests).</summary>
    public void UseMemory()
    {
        ints.Clear();
        strings.Clear();
        filePath = null;
        tempPath = null;
        dirty = false;
        dirtySince = 0;
        saveFailureReported = false;
        cannotSave = false;
    }

    /// <summary>
    /// Binds the store to <paramref name="file"/> and reads it. A file that is not a valid settings file (bad
    /// JSON or text, too large, a folder or a special file in its place) is moved aside and the store starts
    /// from defaults; a folder that cannot be written leaves the store in memory. Either way it is logged once
    /// and the game runs on.
    /// </summary>
    public void Open(string file)
    {
        UseMemory();
        file = Path.GetFullPath(file);
        if (!CanWriteBeside(file, out string? why))
        {
            log.Warn($"Settings cannot be saved in '{Path.GetDirectoryName(file)}' ({why}); they are kept in memory for this run.");
            LoadReadOnly(file);
            cannotSave = true;
            return;
        }
        if (!Load(file))
        {
            cannotSave = true;
            return;
        }
        filePath = file;
        tempPath = SettingsFile.TempPath(file);
    }

    /// <summary>Saves now if anything changed. Called on pause, focus loss and quit.</summary>
    public void Flush()
    {
        if (!dirty || filePath == null) return;
        try
        {
            AtomicFile.Write(filePath, tempPath!, SettingsFile.Serialize(ints, strings, saveBuffer, saveWriter));
            dirty = false;
            cannotSave = false;
            if (saveFailureReported)
            {
                saveFailureReported = false;
                log.Info($"Settings saved again to '{filePath}'.");
            }
            saved?.Invoke();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something that is not a regular file put at the name during the run (a folder, a link) goes aside,
            // and the next debounce saves past it.
            if (DataFiles.NotRegular(filePath) is { } what) SetAsideDuringRun(filePath, what);
            // Kept dirty: the next debounce tries again (a full disk may free up); said once.
            dirtySince = clock.realtimeAsDouble;
            cannotSave = true;
            if (saveFailureReported) return;
            saveFailureReported = true;
            log.Warn($"Settings could not be saved to '{filePath}' ({e.Message}); they are kept in memory and saving is retried.");
        }
    }

    private void SetAsideDuringRun(string file, string what)
    {
        try { log.Warn($"Settings file '{file}' was {what}; moved it to '{Path.GetFileName(DataFiles.MoveAside(file))}'."); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Once per frame: saves when changes have waited <see cref="DebounceSeconds"/> of real time.</summary>
    public void Tick()
    {
        if (dirty && clock.realtimeAsDouble - dirtySince >= Settings.DebounceSeconds) Flush();
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        dirtySince = clock.realtimeAsDouble;
    }

    /// <returns>False when the file could not be read at all (the store then stays in memory).</returns>
    private bool Load(string file)
    {
        var read = SettingsFile.Read(file, out byte[] bytes, out string? problem);
        if (read == SettingsFile.Outcome.Absent) return true;
        if (read == SettingsFile.Outcome.Unreadable)
        {
            log.Warn($"Settings file '{file}' cannot be read ({problem}); using defaults in memory for this run and leaving the file untouched.");
            return false;
        }
        if (read == SettingsFile.Outcome.Read && SettingsFile.TryParse(bytes, ints, strings, out problem)) return true;
        ints.Clear();
        strings.Clear();
        return MoveAside(file, problem!);
    }

    /// <summary>In a folder we cannot write, still use what an existing file holds; a bad one is only reported.</summary>
    private void LoadReadOnly(string file)
    {
        var read = SettingsFile.Read(file, out byte[] bytes, out string? problem);
        if (read == SettingsFile.Outcome.Absent) return;
        if (read == SettingsFile.Outcome.Read && SettingsFile.TryParse(bytes, ints, strings, out problem)) return;
        ints.Clear();
        strings.Clear();
        log.Warn(read == SettingsFile.Outcome.Unreadable
            ? $"Settings file '{file}' cannot be read ({problem}); using defaults."
            : $"Settings file '{file}' is not valid ({problem}); using defaults.");
    }

    private bool MoveAside(string file, string problem)
    {
        string aside;
        // Renamed as it is, never opened or followed: a folder, a link, a device, a pipe.
        try { aside = DataFiles.MoveAside(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving over it would destroy the only copy, so this run stays in memory.
            log.Warn($"Settings file '{file}' is not valid ({problem}) and cannot be moved aside ({e.Message}); using defaults in memory for this run.");
            return false;
        }
        log.Warn($"Settings file '{file}' is not valid ({problem}); moved it to '{Path.GetFileName(aside)}' and started from defaults.");
        return true;
    }

    private bool CanWriteBeside(string file, out string? why)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // The same exclusive creation as a save, so a link planted at the temporary name is never followed.
            string probe = SettingsFile.TempPath(file);
            AtomicFile.RemoveStale(probe);
            using (File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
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

/// <summary>The current engine's <see cref="SettingsStore"/>, by its class-wide names.</summary>
public static class Settings
{
    public const double DebounceSeconds = 1.0;

    /// <summary>
    /// The largest file the store reads: far above any save the game writes (the largest value is a promotion
    /// catalogue of at most 256 KB), small enough that a file that is not a save cannot eat the memory.
    /// </summary>
    public const int MaximumFileBytes = 8 * 1024 * 1024;

    private static SettingsStore store => Runtime.Running.settings;

    /// <inheritdoc cref="SettingsStore.path"/>
    public static string? path => store.path;
    /// <inheritdoc cref="SettingsStore.hasUnsavedChanges"/>
    public static bool hasUnsavedChanges => store.hasUnsavedChanges;
    public static int GetInt(string key) => store.GetInt(key);
    public static string GetString(string key) => store.GetString(key);
    public static void SetInt(string key, int value) => store.SetInt(key, value);
    public static void SetString(string key, string? value) => store.SetString(key, value);
    /// <summary>Forgets every value and the file (tests); nothing to forget with no engine running.</summary>
    public static void UseMemory() => Runtime.Current?.settings.UseMemory();
    /// <inheritdoc cref="SettingsStore.Open"/>
    public static void Open(string file) => store.Open(file);
    /// <summary>Saves now if anything changed; nothing to save with no engine running.</summary>
    public static void Flush() => Runtime.Current?.settings.Flush();
    /// <inheritdoc cref="SettingsStore.Tick"/>
    public static void Tick() => store.Tick();
}

/// <summary>The on-disk form: {"ints":{key:int…},"strings":{key:text…}}, written through <see cref="AtomicFile"/>.</summary>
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
        // Text that is not UTF-8, or an escaped lone surrogate, fails only when a name or value is decoded.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    public enum Outcome { Absent = DataFiles.Outcome.Absent, Read = DataFiles.Outcome.Read, NotValid = DataFiles.Outcome.NotValid, Unreadable = DataFiles.Outcome.Unreadable }

    /// <summary>The file as <see cref="DataFiles.Read"/> finds it, within <see cref="Settings.MaximumFileBytes"/>.</summary>
    public static Outcome Read(string file, out byte[] bytes, out string? problem)
        => (Outcome)DataFiles.Read(file, Settings.MaximumFileBytes, out bytes, out problem);

}
