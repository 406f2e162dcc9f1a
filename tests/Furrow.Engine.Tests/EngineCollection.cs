namespace Furrow.Engine.Tests;

/// <summary>Tests that touch the engine statics share one collection so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>A host with an in-memory store and a quiet console, disposed after the test.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly EngineHost Host;

    protected EngineTest()
    {
        Log.ConsoleEnabled = false;
        Log.Clear();
        EngineHost.Current?.Dispose();
        Host = new EngineHost();
    }

    public virtual void Dispose() => Host.Dispose();
}
