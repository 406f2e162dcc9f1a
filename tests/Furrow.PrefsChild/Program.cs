using Furrow.Engine;

// Usage: Furrow.PrefsChild --open <data folder>
// Opens the data folder as the game does and prints the store's kind, its warning and every int
// preference ("key=value"), each warning or error logged ("log: ..."), then sets "written" and ends a frame, so a store that cannot be written shows it.
// Usage: Furrow.PrefsChild <prefs file> [frames]
// Every frame sets "frame" and the keys "k0".."k9" to the frame number (all in the same frame, so they
// are committed together), then prints "committed <n>" once the frame, and with it the commit, is done.
// With no frame limit it runs until killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Furrow.PrefsChild <prefs file> [frames]");
    return 2;
}
if (args[0] == "--open" && args.Length == 2)
{
    Log.ConsoleEnabled = false;
    int warnings = 0;
    Log.Written += e =>
    {
        if (e.Level < LogLevel.Warning) return;
        warnings++;
        Console.WriteLine("log: " + e.Message);
    };
    var (store, warning) = PrefsStoreFactory.Open(args[1]);
    using (var openHost = new EngineHost(store))
    {
        Console.WriteLine("store: " + store.GetType().Name);
        Console.WriteLine("warning: " + (warning ?? "none"));
        foreach (var key in openHost.Prefs.Keys.Order(StringComparer.Ordinal))
            if (openHost.Prefs.GetInt(key, 0) == openHost.Prefs.GetInt(key, 1)) Console.WriteLine($"{key}={openHost.Prefs.GetInt(key)}");
        openHost.Prefs.SetInt("written", 1);
        openHost.Frame(1f / 60f);
        openHost.Frame(1f / 60f);
    }
    Console.WriteLine("warnings logged: " + warnings);
    return 0;
}
long limit = args.Length > 1 ? long.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : long.MaxValue;
Log.ConsoleEnabled = false;
using var host = new EngineHost(new SqlitePrefsStore(args[0]));
int start = host.Prefs.GetInt("frame", 0);
var stdout = Console.Out;
for (long i = 1; i <= limit; i++)
{
    int n = start + (int)i;
    host.Prefs.SetInt("frame", n);
    for (int k = 0; k < 10; k++) host.Prefs.SetInt("k" + k, n);
    host.Prefs.SetString("text", "frame " + n);
    host.Frame(1f / 60f);
    stdout.WriteLine("committed " + n);
    stdout.Flush();
}
return 0;
