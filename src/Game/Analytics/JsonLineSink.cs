using System.Text.Json;
using TetherGlide.Engine;
using TetherGlide.Platform;

namespace TetherGlide.Game.Analytics;

/// <summary>
/// A local analytics service: appends one JSON object per event, one per line, to its own file in the data
/// folder: {"time":"…","event":"menu_scene","parameters":{…}}. A file that cannot be written is reported
/// once and the events are dropped; the game never waits on it.
/// </summary>
public class JsonLineSink(string fileName) : IAnalyticsSink
{
    private bool failureReported;

    public string fileName { get; } = fileName;

    /// <summary>The file in the data folder in use now.</summary>
    public string path => Path.Combine(DataFolder.path, fileName);

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        try
        {
            Directory.CreateDirectory(DataFolder.path);
            File.AppendAllText(path, Line(name, parameters) + "\n");
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failureReported) return;
            failureReported = true;
            Log.Warn($"Analytics file '{path}' cannot be written ({e.Message}); events are dropped until it can.");
        }
    }

    private static string Line(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", DateTime.UtcNow.ToString("O"));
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

/// <summary>
/// The local stand-in of the social SDK's app-event log: a <see cref="JsonLineSink"/> that must be initialized
/// first. Initialization finishes one frame after it is asked, as a real SDK answers later; until then
/// <see cref="isInitialized"/> is false. <see cref="failInitialization"/> makes it fail, for tests.
/// </summary>
public sealed class LocalAppEventLog(string fileName) : JsonLineSink(fileName), IAppEventLog
{
    public bool failInitialization;
    private bool initializing;

    public bool isInitialized { get; private set; }

    /// <summary>How often the app was reported active (each scene load once the SDK is up).</summary>
    public int activations { get; private set; }

    public void Initialize(Action finished)
    {
        if (isInitialized || initializing) return;
        initializing = true;
        NextFrame.Run(() =>
        {
            initializing = false;
            isInitialized = !failInitialization;
            finished();
        });
    }

    public void ActivateApp()
    {
        if (isInitialized) activations++;
    }
}

/// <summary>Runs an action in the next frame's update, on a helper object that removes itself afterwards.</summary>
internal sealed class NextFrame : Behaviour
{
    private Action? action;

    public static void Run(Action action)
    {
        var helper = new SceneObject("NextFrame");
        // It lives one frame at most; a scene load in between must not swallow the answer.
        SceneObject.DontDestroyOnLoad(helper);
        helper.AddComponent<NextFrame>().action = action;
    }

    protected override void Update()
    {
        var run = action;
        action = null;
        SceneObject.Destroy(gameObject);
        run?.Invoke();
    }
}
