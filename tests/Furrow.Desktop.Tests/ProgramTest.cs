using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A test that runs the program or a desktop session, which makes its own host: a quiet console, no
/// host left current by a test before, a scratch folder, and the writers the program's output and
/// errors go to.
/// </summary>
public abstract class ProgramTest : IDisposable
{
    protected readonly TempDir dir = new();
    protected readonly StringWriter output = new(), error = new();

    protected ProgramTest()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public virtual void Dispose() => dir.Dispose();
}
