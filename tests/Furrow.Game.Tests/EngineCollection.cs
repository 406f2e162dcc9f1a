using Furrow.Engine;

namespace Furrow.Game.Tests;

/// <summary>Tests that touch the engine statics share one collection so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>A host with an in-memory store and a quiet console, disposed after the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly EngineHost Host;

    protected EngineTest(IPrefsStore? store = null)
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        EngineHost.Current?.Dispose();
        Furrow.Game.Services.Platform.Reset();
        Furrow.Game.Services.RemoteConfig.DataFolder = null;
        Host = new EngineHost(store);
    }

    public virtual void Dispose() => Host.Dispose();

    /// <summary>The log lines at <paramref name="level"/> or above, as text.</summary>
    protected static string[] LogLines(LogLevel level = LogLevel.Info)
        => Log.Recent(level).Select(e => e.Message).ToArray();
}
