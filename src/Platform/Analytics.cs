namespace TetherGlide.Platform;

/// <summary>Where usage events go. Parameter values are strings, ints or floats.</summary>
public interface IAnalyticsSink
{
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);
}

/// <summary>An analytics service that must start before it takes events (the social SDK's app-event log).</summary>
public interface IAppEventLog : IAnalyticsSink
{
    bool isInitialized { get; }
    /// <summary>Starts the service once per run; <paramref name="finished"/> runs on the main thread, after which <see cref="isInitialized"/> tells the outcome.</summary>
    void Initialize(Action finished);
    /// <summary>Tells the service the app is in front.</summary>
    void ActivateApp();
}
