using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>Which service an analytics event went to.</summary>
public enum AnalyticsChannel
{
    /// <summary>The hosted analytics service, through <see cref="NimbusHandler.SendEvents"/>.</summary>
    Nimbus,
    /// <summary>The engine's own named-event analytics.</summary>
    Engine,
}

/// <summary>One analytics event as recorded in the local event log.</summary>
public readonly record struct AnalyticsEvent(AnalyticsChannel Channel, string Name, double RealTime);

/// <summary>
/// The analytics handler: one persistent object, found or created on first use. There is no hosted
/// service: every event is kept in memory (the last <see cref="Capacity"/> events, in order), written
/// to the engine's log as "Event: name" and, unless the settings turned it off, appended to
/// "events.log" in the data folder as one JSON object a line. Nothing is sent anywhere.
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
    public static void SendEvents(string eventName) => Instance.Record(AnalyticsChannel.Nimbus, eventName);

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

    /// <summary>The event log's size cap: a line that would take it past this moves it to "events.log.1" first.</summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;

    public const long DefaultMaxFileBytes = 512 * 1024;

    /// <summary>The preference that turns the event log file off (int, 0 = off; missing = on).</summary>
    public const string EventLogKey = "EventLog";

    /// <summary>Whether events are written to the file (the settings' "EventLogButton").</summary>
    public static bool FileEnabled
    {
        get => Prefs.GetInt(EventLogKey, 1) != 0;
        set => Prefs.SetInt(EventLogKey, value ? 1 : 0);
    }

    /// <summary>
    /// One JSON object a line: "time" (UTC, ISO 8601 with milliseconds), "channel", "name",
    /// "parameters" (an object; empty for the game's named events).
    /// </summary>
    public static string FormatLine(DateTime utc, AnalyticsChannel channel, string eventName, IReadOnlyDictionary<string, string>? parameters = null)
    {
        using var buffer = new MemoryStream();
        using (var json = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("channel", channel.ToString());
            json.WriteString("name", eventName);
            json.WriteStartObject("parameters");
            if (parameters is not null)
                foreach (var (key, value) in parameters) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    static void AppendToFile(AnalyticsChannel channel, string eventName)
    {
        var path = EventLogPath;
        if (path is null || fileFailed || !FileEnabled) return;
        try
        {
            string line = FormatLine(DateTime.UtcNow, channel, eventName);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length > MaxFileBytes) File.Move(path, path + ".1", overwrite: true);
            File.AppendAllText(path, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once; the events stay in the in-memory log.
            fileFailed = true;
            Log.Warning($"The event log {path} cannot be written: {e.Message}");
        }
    }
}
