using System.Collections.Generic;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Controls;

/// <summary>
/// The registry of named axes the on-screen controls write and the vehicles read. Held buttons do
/// not jump their axis: a press routine ramps it toward the button's value, a release routine ramps
/// it back to 0, both at the button's own rate, once per fixed step. The routines belong to the
/// registry, so a button that is hidden mid-press does not leave its axis stuck half-way.
/// </summary>
public sealed class InputController : Singleton<InputController>
{
    /// <summary>One registry entry, shared by every control that writes the same name.</summary>
    public sealed class AxisValue
    {
        public float value;
        public Routine? coStart;
        public Routine? coEnd;
    }

    [NonSerialized] public readonly Dictionary<string, AxisValue> Triggers = new(StringComparer.Ordinal);

    /// <summary>Adds a fresh entry (value 0) for the control's name, replacing any entry of that name.</summary>
    public void Register(IButtonAxis input)
    {
        Triggers.Remove(input.name);
        Triggers.Add(input.name, new AxisValue());
    }

    public void OnPointerDown(IButtonAxis input)
    {
        var routine = StartRoutine(LerpValue(input), "LerpValue");
        if (Triggers.TryGetValue(input.name, out var entry)) entry.coStart = routine;
    }

    public void OnPointerUp(IButtonAxis input)
    {
        var routine = StartRoutine(AntiLerpValue(input), "AntiLerpValue");
        if (Triggers.TryGetValue(input.name, out var entry)) entry.coEnd = routine;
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
        string n = c.name;
        if (Triggers.TryGetValue(n, out var entry)) entry.coEnd?.Stop();
        // Look the entry up every step: a control enabled meanwhile may have replaced it.
        while (Triggers.TryGetValue(n, out entry) && entry.value != c.axisValue)
        {
            entry.value = Mathx.MoveTowards(entry.value, c.axisValue, Time.DeltaTime * c.sensitivity);
            yield return Wait.FixedStep;
        }
    }

    IEnumerator<object?> AntiLerpValue(IButtonAxis c)
    {
        string n = c.name;
        if (Triggers.TryGetValue(n, out var entry)) entry.coStart?.Stop();
        while (Triggers.TryGetValue(n, out entry) && entry.value != 0f)
        {
            entry.value = Mathx.MoveTowards(entry.value, 0f, Time.DeltaTime * c.sensitivity);
            yield return Wait.FixedStep;
        }
    }

    protected override void OnDisable() => Triggers.Clear();
}
