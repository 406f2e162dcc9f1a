using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// The small operations several scripts share: notes in the level's note panel, copying poses
/// between scene nodes, adding to stored numbers and product indices.
/// </summary>
public static class Notification
{
    static INotePanel? attached;

    /// <summary>The level's note panel, or null outside a level scene (or once the panel is gone).</summary>
    public static INotePanel? Panel
    {
        get
        {
            if (attached is EngineObject o && o == null) attached = null;
            return attached;
        }
    }

    /// <summary>Raised with every note's text, after the panel (if any) shows it. For the tutorial, analytics and tests.</summary>
    public static event Action<string>? NoteShown;

    /// <summary>The level's note panel registers itself here when it starts; null detaches it.</summary>
    public static void Attach(INotePanel? notePanel) => attached = notePanel;

    /// <summary>Detaches <paramref name="notePanel"/> if it is the one attached (when its scene goes).</summary>
    public static void Detach(INotePanel notePanel)
    {
        if (ReferenceEquals(attached, notePanel)) attached = null;
    }

    // ---- notes -----------------------------------------------------------------------------

    /// <summary>Shows <paramref name="message"/> with the plain acknowledge button. A new note replaces the previous one.</summary>
    public static void Note(string message)
    {
        var p = Panel;
        if (p is not null)
        {
            if (!p.IsShown) p.Show();
            p.SetMessage(message);
            p.ShowButtons(plain: true, action: false);
        }
        NoteShown?.Invoke(message);
    }

    /// <summary>
    /// Shows <paramref name="message"/> with the action button. The next press of that button runs
    /// <paramref name="_Event"/> once and then removes it.
    /// </summary>
    public static void Note(string message, Action _Event)
    {
        ArgumentNullException.ThrowIfNull(_Event);
        var p = Panel;
        if (p is not null)
        {
            if (!p.IsShown) p.Show();
            p.SetMessage(message);
            p.ShowButtons(plain: false, action: true);
            p.AddActionListener(_Event);
            Action? remover = null;
            remover = () =>
            {
                RemoveListener(_Event);
                p.RemoveActionListener(remover!);
            };
            p.AddActionListener(remover);
        }
        NoteShown?.Invoke(message);
    }

    /// <summary>Removes <paramref name="_Event"/> from the action button's click listeners.</summary>
    public static void RemoveListener(Action _Event) => Panel?.RemoveActionListener(_Event);

    // ---- rich-text colour tags ---------------------------------------------------------------

    /// <summary><paramref name="text"/> wrapped in a colour tag: <c>&lt;color=red&gt;text&lt;/color&gt;</c>. <paramref name="colour"/> is a name or "#RRGGBB".</summary>
    public static string Colored(string text, string colour)
    {
        ArgumentNullException.ThrowIfNull(colour);
        if (colour.Length == 0 || colour.IndexOfAny(['<', '>', '=', ' ']) >= 0)
            throw new ArgumentException($"'{colour}' is not a colour name or #RRGGBB.", nameof(colour));
        return $"<color={colour}>{text}</color>";
    }

    public static string Red(string text) => Colored(text, "red");
    public static string Green(string text) => Colored(text, "green");
    public static string Yellow(string text) => Colored(text, "yellow");

    /// <summary>A message as a plain line: colour tags removed (for the log and for tests).</summary>
    public static string PlainText(string richText)
    {
        var sb = new System.Text.StringBuilder(richText.Length);
        int i = 0;
        while (i < richText.Length)
        {
            if (richText[i] == '<')
            {
                int end = richText.IndexOf('>', i);
                if (end > i)
                {
                    var tag = richText.AsSpan(i + 1, end - i - 1);
                    if (tag.StartsWith("color=") || tag.SequenceEqual("/color"))
                    {
                        i = end + 1;
                        continue;
                    }
                }
            }
            sb.Append(richText[i++]);
        }
        return sb.ToString();
    }

    // ---- objects and poses --------------------------------------------------------------------

    /// <summary>Hides <paramref name="_obj"/>, then shows <paramref name="obj"/>.</summary>
    public static void SetActiveOther(SceneObject? _obj, SceneObject? obj)
    {
        if (_obj != null) _obj.SetActive(false);
        if (obj != null) obj.SetActive(true);
    }

    /// <summary>The node's world position and world Euler angles.</summary>
    public static WorldPose GetTransformValues(Transform trans) => new(trans.Position, trans.EulerAngles);

    /// <summary>Sets the node's world position, then its world Euler angles. Scale is never touched.</summary>
    public static void SetTransformValues(Transform trans, WorldPose values)
    {
        trans.Position = values.position;
        trans.EulerAngles = values.rotation;
    }

    /// <summary>Places <paramref name="target"/> at <paramref name="source"/>'s pose (position and Euler angles, never scale).</summary>
    public static void CopyPose(Transform source, Transform target) => SetTransformValues(target, GetTransformValues(source));

    // ---- stored numbers ---------------------------------------------------------------------

    /// <summary>Adds <paramref name="value"/> to the int under <paramref name="Name"/>; a missing key counts as 0.</summary>
    public static void SetIncrement(string Name, int value)
        => Prefs.SetInt(Name, (int)Math.Clamp((long)Prefs.GetInt(Name) + value, int.MinValue, int.MaxValue)); // stops at the ends, never wraps

    /// <summary>Adds <paramref name="value"/> to the float under <paramref name="Name"/>; a missing key counts as 0.</summary>
    public static void SetIncrement(string Name, float value) => Prefs.SetFloat(Name, Prefs.GetFloat(Name) + value);

    // ---- products -----------------------------------------------------------------------------

    static readonly string[] productNames = Enum.GetNames<ProductNames>();

    /// <summary>The position of the value's name in the declared order of <see cref="ProductNames"/>, or 0 when none matches.</summary>
    public static int GetEnumIndex(ProductNames name)
    {
        string text = name.ToString();
        for (int i = 0; i < productNames.Length; i++)
            if (productNames[i] == text) return i;
        return 0;
    }
}
