using TetherGlide.Engine;

namespace TetherGlide.Platform.Local;

/// <summary>
/// The local stand-in of the social SDK's app-event log: a <see cref="JsonLineSink"/> that must be initialized
/// first. Initialization finishes one frame after it is asked, as a real SDK answers later; until then
/// <see cref="isInitialized"/> is false. It fails to start while the "analytics" fault is set.
/// </summary>
public sealed class LocalAppEventLog(string fileName, IClock clock, Faults faults) : JsonLineSink(fileName, clock), IAppEventLog
{
    public const string FAULT = "analytics";

    private bool initializing;

    public bool isInitialized { get; private set; }

    /// <summary>How often the app was reported active (each scene load once the SDK is up).</summary>
    public int activations { get; private set; }

    public void Initialize(Action finished)
    {
        if (isInitialized || initializing) return;
        initializing = true;
        Runtime.Current!.delayed.NextFrame(() =>
        {
            initializing = false;
            isInitialized = !faults.Fails(FAULT);
            finished();
        });
    }

    public void ActivateApp()
    {
        if (isInitialized) activations++;
    }
}
