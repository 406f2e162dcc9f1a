using Furrow.Engine;

// Usage: Furrow.PrefsChild <prefs file> [frames]
// Every frame sets "frame" and the keys "k0".."k9" to the frame number (all in the same frame, so they
// are committed together), then prints "committed <n>" once the frame, and with it the commit, is done.
// With no frame limit it runs until killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Furrow.PrefsChild <prefs file> [frames]");
    return 2;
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
