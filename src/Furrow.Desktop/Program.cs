using Furrow.Engine;

namespace Furrow.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program; exit codes: 0 done, 1 failure, 2 bad arguments or script, 3 a script widget was missing.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Action<DesktopOptions>? adjust = null)
    {
        StartupTimeline.Begin();
        DesktopOptions options;
        IReadOnlyList<ScriptAction>? script = null;
        try
        {
            options = CommandLine.Parse(args);
            if (options.Help)
            {
                output.WriteLine(CommandLine.Usage);
                return DesktopSession.ExitOk;
            }
            adjust?.Invoke(options);
            CommandLine.RequireDisplay(options);
            if (options.ScriptPath is not null) script = LoadScript(options);
        }
        catch (UsageException e)
        {
            return Refuse(error, e);
        }
        catch (ScriptParseException e)
        {
            error.WriteLine($"error: {ScriptPrefix(args)}{e.Message}");
            return DesktopSession.ExitUsage;
        }

        if (!options.Headless)
        {
            // A window run: the arguments are checked first, so a bad level opens nothing; then the
            // window opens while a worker opens the preferences, starts the run and builds its first scene.
            (Furrow.Game.Flow.LevelSource, int?) arguments;
            try { arguments = DesktopSession.CheckArguments(options); }
            catch (UsageException e) { return Refuse(error, e); }
            StartupJitProfile.Start(options.DataDir);
            return WindowHost.Run(options, () => OpenSession(options, arguments, script, output, error), error);
        }
        DesktopSession session;
        try
        {
            var arguments = DesktopSession.CheckArguments(options);
            // Recorded headless too: the build makes the record it keeps next to the program this way.
            StartupJitProfile.Start(options.DataDir);
            session = OpenSession(options, arguments, script, output, error);
        }
        catch (UsageException e) { return Refuse(error, e); }
        using (session) return session.RunHeadless();
    }

    /// <summary>The run's preferences and session, started: its first scene built and prepared.</summary>
    static DesktopSession OpenSession(DesktopOptions options, (Furrow.Game.Flow.LevelSource, int?) arguments,
        IReadOnlyList<ScriptAction>? script, TextWriter output, TextWriter error)
    {
        var store = PrefsStoreFactory.Open(options.DataDir).Store;
        StartupTimeline.Mark("preferences");
        var session = new DesktopSession(options, store, script) { Output = output, Error = error };
        try
        {
            session.Start(arguments);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    internal static int Refuse(TextWriter error, UsageException e)
    {
        error.WriteLine("error: " + e.Message);
        error.WriteLine(CommandLine.Usage);
        return DesktopSession.ExitUsage;
    }

    static string ScriptPrefix(IReadOnlyList<string> args)
    {
        int i = args.ToList().IndexOf("--script");
        return i >= 0 && i + 1 < args.Count ? RunScript.Printable(args[i + 1], 200) + ": " : "";
    }

    static IReadOnlyList<ScriptAction> LoadScript(DesktopOptions options)
    {
        string text;
        try { text = File.ReadAllText(options.ScriptPath!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"cannot read the script {RunScript.Printable(options.ScriptPath!, 200)}: {e.Message}");
        }
        var actions = RunScript.Parse(text);
        if (options.Headless)
            foreach (var a in actions)
                if (a.Verb == ScriptVerb.Screenshot) throw new ScriptParseException(a.Line, "screenshot needs a window; drop --headless");
        return actions;
    }
}
