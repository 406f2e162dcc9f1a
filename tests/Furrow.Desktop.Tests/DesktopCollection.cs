using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>Tests that touch engine statics (hosts, the log) run one at a time.</summary>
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

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "furrow-desktop-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
