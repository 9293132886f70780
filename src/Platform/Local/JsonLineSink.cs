using System.Text.Json;
using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// A local analytics service: appends one JSON object per event, one per line, to its own file in the data
/// folder: {"time":"…","event":"menu_scene","parameters":{…}}, the time by the app's clock in UTC. A file
/// that cannot be written is reported once and the events are dropped; the game never waits on it. The file
/// rolls over at <see cref="FileLimitBytes"/>, keeping one old file, so events of a long-lived install stay bounded.
/// </summary>
public class JsonLineSink(string fileName, IClock clock) : IAnalyticsSink
{
    /// <summary>Several thousand runs of events.</summary>
    public const long FileLimitBytes = 1024 * 1024;
    public const int OldFilesKept = 1;

    private bool failureReported;
    private RollingFile? file;

    public string fileName { get; } = fileName;

    /// <summary>The file in the data folder in use now.</summary>
    public string path => Path.Combine(DataFolder.path, fileName);

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        try
        {
            Directory.CreateDirectory(DataFolder.path);
            string target = path;
            if (file?.path != target) file = new RollingFile(target, FileLimitBytes, OldFilesKept, warning => Log.Warn("Analytics file " + warning));
            // Events are few (a handful per run): open, append, close, and no handle outlives the data folder.
            try { file.WriteLine(Line(name, parameters)); }
            finally { file.Close(); }
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failureReported) return;
            failureReported = true;
            Log.Warn($"Analytics file '{path}' cannot be written ({e.Message}); events are dropped until it can.");
        }
    }

    private string Line(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.now.ToUniversalTime().ToString("O"));
            json.WriteString("event", name);
            if (parameters != null)
            {
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case int i: json.WriteNumber(key, i); break;
                        case long l: json.WriteNumber(key, l); break;
                        case float f: json.WriteNumber(key, f); break;
                        case double d: json.WriteNumber(key, d); break;
                        default: json.WriteString(key, value?.ToString() ?? ""); break;
                    }
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
