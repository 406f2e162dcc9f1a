namespace Furrow.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's log: plain lines at info, warning and error. Every line goes to the sinks and to a
/// bounded in-memory ring that tests and the run report read.
/// </summary>
public static class Log
{
    const int RingSize = 1024;
    static readonly LogEntry[] ring = new LogEntry[RingSize];
    static int next;
    static int count;
    static readonly object gate = new();

    /// <summary>Lines below this level are dropped before they reach the console.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes lines to standard error; turned off by tests and benchmarks.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Extra sinks, for example the run report that collects errors.</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : context + ": " + e);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, EngineHost.Current?.FrameCount ?? 0);
        lock (gate)
        {
            ring[next] = entry;
            next = (next + 1) % RingSize;
            if (count < RingSize) count++;
        }
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
            Console.Error.WriteLine(prefix + message);
        }
        Written?.Invoke(entry);
    }

    /// <summary>The newest lines, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Recent(LogLevel minimum = LogLevel.Info)
    {
        lock (gate)
        {
            var list = new List<LogEntry>(count);
            int start = (next - count + RingSize) % RingSize;
            for (int i = 0; i < count; i++)
            {
                var e = ring[(start + i) % RingSize];
                if (e.Level >= minimum) list.Add(e);
            }
            return list;
        }
    }

    public static bool Contains(string text, LogLevel minimum = LogLevel.Info)
        => Recent(minimum).Any(e => e.Message.Contains(text, StringComparison.Ordinal));

    public static void Clear()
    {
        lock (gate) { next = 0; count = 0; }
    }
}
