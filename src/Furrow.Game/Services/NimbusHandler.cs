using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>Which service an analytics event went to.</summary>
public enum AnalyticsChannel
{
    /// <summary>The hosted analytics service, through <see cref="NimbusHandler._SendEvents"/>.</summary>
    Nimbus,
    /// <summary>The engine's own named-event analytics.</summary>
    Engine,
}

/// <summary>One analytics event as recorded in the local event log.</summary>
public readonly record struct AnalyticsEvent(AnalyticsChannel Channel, string Name, double RealTime);

/// <summary>
/// The analytics handler: one persistent object, found or created on first use. There is no hosted
/// service on the desktop, so every event is kept in a local event log (the last
/// <see cref="Capacity"/> events, in order) and written to the engine's log as "Event: name".
/// </summary>
public sealed class NimbusHandler : Behaviour
{
    public const string ObjectName = "NimbusHandler";

    /// <summary>How many events the local log keeps; older ones are dropped first.</summary>
    public const int Capacity = 1000;

    /// <summary>The event log's file name in the data folder.</summary>
    public const string EventLogFileName = "events.log";

    /// <summary>The file the local event log is appended to (one line an event), or null to keep it in memory only. Set by the platform.</summary>
    public static string? EventLogPath
    {
        get => eventLogPath;
        set
        {
            eventLogPath = value;
            fileFailed = false;
        }
    }

    static string? eventLogPath;
    static bool fileFailed;

    [NonSerialized] readonly List<AnalyticsEvent> events = new();

    /// <summary>The local event log, oldest first.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => events;

    public static NimbusHandler Instance => Furrow.Engine.Services.GetOrCreate<NimbusHandler>(ObjectName);

    /// <summary>Sends a named event to the hosted analytics service (here: the local log).</summary>
    public static void _SendEvents(string eventName) => Instance.Record(AnalyticsChannel.Nimbus, eventName);

    /// <summary>Sends a named event to the engine's analytics (here: the local log).</summary>
    public static void SendEngineEvent(string eventName) => Instance.Record(AnalyticsChannel.Engine, eventName);

    /// <summary>The names sent on <paramref name="channel"/>, oldest first.</summary>
    public IReadOnlyList<string> Names(AnalyticsChannel channel = AnalyticsChannel.Nimbus)
        => events.Where(e => e.Channel == channel).Select(e => e.Name).ToArray();

    void Record(AnalyticsChannel channel, string eventName)
    {
        if (string.IsNullOrEmpty(eventName)) return;
        if (events.Count >= Capacity) events.RemoveAt(0);
        events.Add(new AnalyticsEvent(channel, eventName, Time.UnscaledTime));
        Log.Info((channel == AnalyticsChannel.Engine ? "Engine event: " : "Event: ") + eventName);
        AppendToFile(channel, eventName);
    }

    static void AppendToFile(AnalyticsChannel channel, string eventName)
    {
        var path = EventLogPath;
        if (path is null || fileFailed) return;
        try
        {
            File.AppendAllText(path, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ}\t{channel}\t{eventName}\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once; the events stay in the in-memory log.
            fileFailed = true;
            Log.Warning($"The event log {path} cannot be written: {e.Message}");
        }
    }
}
