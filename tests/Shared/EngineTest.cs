using Furrow.Engine;

namespace Furrow.Tests;

/// <summary>Tests that touch the engine statics share one collection so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>
/// A host with an in-memory store (or <c>store</c>) and a quiet console, disposed after the test. The
/// host a test before left current is disposed first; a test project resets statics of its own in
/// <see cref="ResetStatics"/>.
/// </summary>
public abstract partial class EngineTest : IDisposable
{
    protected readonly EngineHost Host;

    protected EngineTest(IPrefsStore? store = null)
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        EngineHost.Current?.Dispose();
        ResetStatics();
        Host = new EngineHost(store);
    }

    /// <summary>Puts back statics that outlive a host, between the old host's end and the new one's start.</summary>
    partial void ResetStatics();

    public virtual void Dispose() => Host.Dispose();

    /// <summary>The log lines at <paramref name="level"/> or above, as text.</summary>
    protected static string[] LogLines(LogLevel level = LogLevel.Info)
        => Log.Recent(level).Select(e => e.Message).ToArray();
}
