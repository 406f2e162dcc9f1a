using System.Collections.Generic;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Controls;

/// <summary>
/// The registry of named axes the on-screen controls write and the vehicles read. Held buttons do
/// not jump their axis: a press routine ramps it toward the button's value, a release routine ramps
/// it back to 0, both at the button's own rate, once per fixed step. The routines belong to the
/// registry, so a button that is hidden mid-press does not leave its axis stuck half-way. When two
/// buttons share an axis, letting go of one while the other is still held hands the axis to the
/// one still held (it ramps on to its own value) instead of returning it to 0.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>One registry entry, shared by every control that writes the same name.</summary>
    public sealed class AxisValue
    {
        public float value;
        public Routine? coStart;
        public Routine? coEnd;
        /// <summary>The buttons of this name held now, oldest first, each with its press routine.</summary>
        internal readonly List<(IButtonAxis control, Routine press)> held = new(2);
    }

    [NonSerialized] public readonly Dictionary<string, AxisValue> Triggers = new(StringComparer.Ordinal);

    /// <summary>Adds a fresh entry (value 0) for the control's name, replacing any entry of that name.</summary>
    public void Register(IButtonAxis input)
    {
        Triggers.Remove(input.AxisName);
        Triggers.Add(input.AxisName, new AxisValue());
    }

    public void OnPointerDown(IButtonAxis input)
    {
        var routine = StartRoutine(LerpValue(input), "LerpValue");
        if (!Triggers.TryGetValue(input.AxisName, out var entry)) return;
        entry.coStart = routine;
        RemoveHeld(entry, input);
        entry.held.Add((input, routine));
    }

    public void OnPointerUp(IButtonAxis input)
    {
        if (Triggers.TryGetValue(input.AxisName, out var entry))
        {
            var own = RemoveHeld(entry, input);
            if (entry.held.Count > 0)
            {
                // Another button of this name is still held: it keeps the axis. Its press routine
                // may have been stopped by an earlier release, so it presses again.
                own?.Stop();
                var (other, press) = entry.held[^1];
                if (press.IsDone)
                {
                    entry.held.RemoveAt(entry.held.Count - 1);
                    OnPointerDown(other);
                }
                else entry.coStart = press;
                return;
            }
        }
        var routine = StartRoutine(AntiLerpValue(input), "AntiLerpValue");
        if (Triggers.TryGetValue(input.AxisName, out entry)) entry.coEnd = routine;
    }

    static Routine? RemoveHeld(AxisValue entry, IButtonAxis control)
    {
        for (int i = 0; i < entry.held.Count; i++)
            if (ReferenceEquals(entry.held[i].control, control))
            {
                var press = entry.held[i].press;
                entry.held.RemoveAt(i);
                return press;
            }
        return null;
    }

    /// <summary>Sets an axis directly (the steering wheel does this every frame). Unknown names are ignored.</summary>
    public static void SetValue(string name, float value)
    {
        if (Instance.Triggers.TryGetValue(name, out var entry)) entry.value = value;
    }

    /// <summary>The axis' current value, 0 when nothing registered that name.</summary>
    public static float AxisInput(string axisName)
        => Instance.Triggers.TryGetValue(axisName, out var entry) ? entry.value : 0f;

    IEnumerator<object?> LerpValue(IButtonAxis c)
    {
        string n = c.AxisName;
        if (Triggers.TryGetValue(n, out var entry)) entry.coEnd?.Stop();
        // Look the entry up every step: a control enabled meanwhile may have replaced it.
        while (Triggers.TryGetValue(n, out entry) && entry.value != c.AxisValue)
        {
            entry.value = Mathx.MoveTowards(entry.value, c.AxisValue, Time.DeltaTime * c.Sensitivity);
            yield return Wait.FixedStep;
        }
    }

    IEnumerator<object?> AntiLerpValue(IButtonAxis c)
    {
        string n = c.AxisName;
        if (Triggers.TryGetValue(n, out var entry)) entry.coStart?.Stop();
        while (Triggers.TryGetValue(n, out entry) && entry.value != 0f)
        {
            entry.value = Mathx.MoveTowards(entry.value, 0f, Time.DeltaTime * c.Sensitivity);
            yield return Wait.FixedStep;
        }
    }

    protected override void OnDisable() => Triggers.Clear();
}
