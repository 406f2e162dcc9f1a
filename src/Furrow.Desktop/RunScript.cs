using System.Globalization;
using System.Numerics;

namespace Furrow.Desktop;

public enum ScriptVerb { Press, Release, Tap, Drag, Turn, Key, Type, Screenshot, End }

/// <summary>One timed line of a run script.</summary>
public sealed record ScriptAction(int Line, double Time, ScriptVerb Verb, string Target = "", Vector2 Delta = default, float Duration = 0, bool KeyDown = false, string Text = "");

/// <summary>A script line that does not parse; the message names the line.</summary>
public sealed class ScriptParseException(int line, string message) : Exception($"script line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// The run script: one action a line, "T verb args" ("T turn NAME DEGREES SECONDS" turns a held wheel
/// clockwise, or anticlockwise for negative degrees; "T type NAME TEXT" clicks the text field NAME
/// and types TEXT, the rest of the line, over what it held), T in seconds of unscaled time since the run began; "#"
/// starts a comment. Actions run in time order (lines with the same time in file order).
/// </summary>
public static class RunScript
{
    public static IReadOnlyList<ScriptAction> Parse(string text)
    {
        var actions = new List<ScriptAction>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            string line = lines[n];
            // A binary file (or a stray control character) is named by its line and shown in
            // printable form, never echoed raw to the terminal.
            if (!IsText(line))
                throw new ScriptParseException(lineNo, $"not a line of text (is this a binary file?): '{Printable(line)}'");
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2) throw new ScriptParseException(lineNo, $"expected 'TIME ACTION ...', got '{Printable(line.Trim())}'");
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                throw new ScriptParseException(lineNo, $"'{Printable(parts[0])}' is not a time in seconds");
            if (t > CommandLine.MaxRunSeconds)
                throw new ScriptParseException(lineNo, $"time {Printable(parts[0])} is out of range: a run lasts at most {CommandLine.MaxRunSeconds} s");
            string verb = parts[1].ToLowerInvariant();
            void Need(int count, string form)
            {
                if (parts.Length != count) throw new ScriptParseException(lineNo, $"expected '{form}'");
            }
            float Number(int index, string what)
            {
                if (!float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
                    throw new ScriptParseException(lineNo, $"{what} '{Printable(parts[index])}' is not a number");
                return v;
            }
            switch (verb)
            {
                case "press": Need(3, "T press NAME"); actions.Add(new(lineNo, t, ScriptVerb.Press, parts[2])); break;
                case "release": Need(3, "T release NAME"); actions.Add(new(lineNo, t, ScriptVerb.Release, parts[2])); break;
                case "tap": Need(3, "T tap NAME"); actions.Add(new(lineNo, t, ScriptVerb.Tap, parts[2])); break;
                case "drag":
                {
                    Need(6, "T drag NAME DX DY SECONDS");
                    float dx = Number(3, "DX"), dy = Number(4, "DY"), s = Number(5, "SECONDS");
                    if (s < 0) throw new ScriptParseException(lineNo, "drag SECONDS cannot be negative");
                    actions.Add(new(lineNo, t, ScriptVerb.Drag, parts[2], new Vector2(dx, dy), s));
                    break;
                }
                case "turn":
                {
                    // Grabs the widget at its rim (straight above its centre, unless already held) and
                    // moves the finger round the centre; the finger stays down until "release".
                    Need(5, "T turn NAME DEGREES SECONDS");
                    float deg = Number(3, "DEGREES"), s = Number(4, "SECONDS");
                    if (s < 0) throw new ScriptParseException(lineNo, "turn SECONDS cannot be negative");
                    actions.Add(new(lineNo, t, ScriptVerb.Turn, parts[2], new Vector2(deg, 0f), s));
                    break;
                }
                case "key":
                {
                    Need(4, "T key KEY down|up");
                    if (!KeyBindings.IsKnownKey(parts[2])) throw new ScriptParseException(lineNo, $"unknown key '{Printable(parts[2])}' (known: {string.Join(", ", KeyBindings.KeyNames)})");
                    string state = parts[3].ToLowerInvariant();
                    if (state is not ("down" or "up")) throw new ScriptParseException(lineNo, $"key state must be 'down' or 'up', not '{Printable(parts[3])}'");
                    actions.Add(new(lineNo, t, ScriptVerb.Key, KeyBindings.CanonicalKey(parts[2]), KeyDown: state == "down"));
                    break;
                }
                case "type":
                {
                    // The text is the rest of the line after the name, spaces and all (a comment still ends it).
                    if (parts.Length < 4) throw new ScriptParseException(lineNo, "expected 'T type NAME TEXT'");
                    var m = System.Text.RegularExpressions.Regex.Match(line, @"^\s*\S+\s+\S+\s+\S+\s+(.*?)\s*$");
                    actions.Add(new(lineNo, t, ScriptVerb.Type, parts[2], Text: m.Groups[1].Value));
                    break;
                }
                case "screenshot": Need(3, "T screenshot FILE"); actions.Add(new(lineNo, t, ScriptVerb.Screenshot, parts[2])); break;
                case "end": Need(2, "T end"); actions.Add(new(lineNo, t, ScriptVerb.End)); break;
                default: throw new ScriptParseException(lineNo, $"unknown action '{Printable(parts[1])}'");
            }
        }
        // Stable: equal times keep file order.
        return actions.Select((a, i) => (a, i)).OrderBy(x => x.a.Time).ThenBy(x => x.i).Select(x => x.a).ToList();
    }

    /// <summary>True for a line a person wrote: no control characters but tabs, no bytes that are not UTF-8.</summary>
    static bool IsText(string line)
    {
        foreach (char c in line)
            if ((char.IsControl(c) && c != '\t') || c == '\uFFFD') return false;
        return true;
    }

    /// <summary>
    /// <paramref name="text"/> safe to print on a terminal: control characters as \xNN, bytes that were not
    /// UTF-8 as '?', at most <paramref name="max"/> characters (then "…").
    /// </summary>
    public static string Printable(string text, int max = 40)
    {
        var sb = new System.Text.StringBuilder();
        int shown = 0;
        foreach (char c in text)
        {
            if (shown == max) { sb.Append('…'); break; }
            if (c == '\uFFFD') sb.Append('?');
            else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append(CultureInfo.InvariantCulture, $"\\x{(int)c & 0xFF:X2}");
            else sb.Append(c);
            shown++;
        }
        return sb.ToString();
    }
}
