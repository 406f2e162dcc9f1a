using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Autopilot;

/// <summary>The pilot gave up: the message says what it was doing and why.</summary>
public sealed class PilotException(string message) : Exception(message);

/// <summary>
/// A closed-loop player for one level. Before every frame it reads the scene (its vehicle's pose and
/// speed, the goal step, the marker, the machine to hitch, the field's tiles) and presses or lets go
/// of on-screen widgets only: the pedals, the steering buttons, WORK, DETACH, AUTO and the briefing's
/// OK. It never moves a body or sets an axis. The level's <see cref="LevelPlan"/> says which way to
/// drive; where exactly is decided from what it sees each frame.
/// </summary>
public sealed partial class Pilot
{
    readonly Controls controls;
    readonly LevelPlan plan;
    readonly Action<string>? trace;
    IEnumerator<object?>? routine;
    double now, lastTrace = double.NegativeInfinity;
    int stepNumber;
    string stepWhat = "the briefing";

    public Pilot(int level, IButtonPanel panel, Action<string>? trace = null)
        : this(LevelPlans.For(level), panel, trace) { }

    public Pilot(LevelPlan plan, IButtonPanel panel, Action<string>? trace = null)
    {
        this.plan = plan;
        controls = new Controls(panel);
        this.trace = trace;
    }

    public int Level => plan.Level;

    /// <summary>What the pilot does now, e.g. "step 2 (take the trailer to the marker): to the marker".</summary>
    public string Activity { get; private set; } = "starting";

    /// <summary>The level was completed and the complete panel is up.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the pilot gave up, naming the level and the step; null while it plays or once done.</summary>
    public string? Failure { get; private set; }

    public bool Finished => Done || Failure is not null;

    /// <summary>A field was left to the harvester's auto-drive (AUTO).</summary>
    public bool UsedAutoDrive { get; private set; }

    /// <summary>Plays one frame's worth: called before each frame with the run's unscaled time in seconds.</summary>
    public void BeforeFrame(double realTime)
    {
        if (Finished) return;
        now = realTime;
        controls.BeginFrame();
        routine ??= Play().GetEnumerator();
        try
        {
            if (!routine.MoveNext()) Done = true;
        }
        catch (PilotException e)
        {
            Failure = $"level {plan.Level}, step {stepNumber} ({stepWhat}): {e.Message}";
            controls.LetAll();
        }
        if (Finished) controls.LetAll();
    }

    // ---- what the pilot sees ---------------------------------------------------------------

    static GameManager GM => GameManager.instance ?? throw new PilotException("the level scene is gone");
    static SceneObject Vehicle => GM.Player ?? throw new PilotException("no player vehicle");
    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    static Vector2 Pos => Flat(Vehicle.Transform.Position);
    static float Yaw => Vehicle.Transform.EulerAngles.Y;
    static float Speed => GM.ActivePlayer?.Speed ?? 0f;
    static float SteerAxis => InputController.AxisInput(AxisNames.Horizontal);
    static int StepIndex => GM.incr - 1;
    static bool Hitched => GM.HitchedToPlayer().Count > 0;
    static bool Complete => GM.isLevelComplete;

    static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }

    static float Bearing(Vector2 from, Vector2 to) => MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI;
    static Vector2 Dir(float heading) => new(MathF.Sin(heading * MathF.PI / 180f), MathF.Cos(heading * MathF.PI / 180f));
    static float Heading(Vector2 d) => MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;

    void Trace(string line) => trace?.Invoke($"{now,7:0.00} {line}");

    void Doing(string what)
    {
        Activity = $"step {stepNumber} ({stepWhat}): {what}";
        Trace(Activity);
    }

    double noteSince = double.NaN;

    void Watch()
    {
        var gm = GM;
        // A note read for a while is closed with its OK, as a player would.
        if (!controls.IsShown(Controls.NoteOk)) noteSince = double.NaN;
        else if (double.IsNaN(noteSince)) noteSince = now;
        else if (now - noteSince > 2.0 && controls.Tap(Controls.NoteOk)) noteSince = double.NaN;
        if (gm.islevelFailed) throw new PilotException($"the level failed while it was to {Activity} ({gm.matCounter} pieces lost, {gm.RemainingTime ?? 0:0} s left)");
        if (trace is not null && now - lastTrace >= 2.0)
        {
            lastTrace = now;
            var p = Pos;
            Trace($"  at ({p.X:0.0}, {p.Y:0.0}) yaw {Yaw:0} v {Speed:0.0} axes {SteerAxis:0.00}/{InputController.AxisInput(AxisNames.Vertical):0.00} step {StepIndex} left {gm.RemainingTime ?? 0:0} held [{string.Join(",", controls.Held)}]");
        }
    }

    // ---- the level -------------------------------------------------------------------------

    IEnumerable<object?> Play()
    {
        double end = now + 15;
        while (GameManager.instance is null || !controls.IsShown(Controls.BriefingOk))
        {
            if (now > end) throw new PilotException("the briefing did not show");
            yield return null;
        }
        var steps = GM.leveldata.CheckPoints;
        if (steps.Length != plan.Steps.Count)
            throw new PilotException($"the plan has {plan.Steps.Count} steps, the level {steps.Length}");
        var kinds = steps.Select(KindOf).ToArray();
        for (int i = 0; i < kinds.Length; i++)
            if (kinds[i] != plan.Steps[i].Kind)
                throw new PilotException($"plan step {i + 1} is {plan.Steps[i].Kind}, the level's step is {kinds[i]}");

        foreach (var _ in Wait(0.5)) yield return null;
        controls.Tap(Controls.BriefingOk);
        foreach (var _ in Wait(0.5)) yield return null;

        for (int i = 0; i < plan.Steps.Count; i++)
        {
            var step = plan.Steps[i];
            stepNumber = i + 1;
            stepWhat = step.What;
            if (StepIndex != i) throw new PilotException($"the game is at step {StepIndex + 1}");
            foreach (var _ in TakeSeat(step)) yield return null;
            var play = step.Kind switch
            {
                StepKind.Hitch => Hitch(step),
                StepKind.Deliver or StepKind.Leave => ToMarker(step),
                StepKind.Unload => Unload(step),
                StepKind.Tip => Tip(step),
                StepKind.Sell => Sell(step),
                _ => FieldWork(step),
            };
            foreach (var _ in play) yield return null;
            if (!Complete && StepIndex == i) throw new PilotException("the step did not finish");
        }
        Doing("wait for the complete panel");
        end = now + 10;
        while (!(GM.levelCompletePanel is { } panel && panel.ActiveSelf))
        {
            controls.Stop(Speed);
            if (now > end) throw new PilotException("the complete panel did not show");
            yield return null;
        }
        controls.LetAll();
    }

    /// <summary>A step's kind as the level data says it.</summary>
    public static StepKind KindOf(CheckPoint step) =>
        step.Grain switch
        {
            GrainStep.TankFull => StepKind.FillTank,
            GrainStep.Unload => StepKind.Unload,
            GrainStep.Hopper => StepKind.Tip,
            GrainStep.Sell => StepKind.Sell,
            _ => KindOfFlags(step),
        };

    static StepKind KindOfFlags(CheckPoint step) =>
        step.isPick ? StepKind.Hitch
        : step.is_drop ? StepKind.Leave
        : step.isfinishPointActive ? StepKind.Deliver
        : StepKind.FieldWork;

    IEnumerable<object?> Wait(double seconds, Func<bool>? until = null)
    {
        double end = now + seconds;
        while (now < end && (until is null || !until()))
        {
            Watch();
            yield return null;
        }
    }

    IEnumerable<object?> StopHere(double max = 8)
    {
        double end = now + max;
        controls.Let(Controls.SteerLeft);
        controls.Let(Controls.SteerRight);
        while (!controls.Stop(Speed) && now < end)
        {
            Watch();
            yield return null;
        }
        controls.LetAll();
    }

    // ---- driving ---------------------------------------------------------------------------

    /// <summary>One frame of driving: a heading error to steer out and a speed to hold (negative: reversing).</summary>
    void Control(float headingError, float targetSpeed, float gain = 25f)
    {
        float want = targetSpeed >= 0 ? headingError / gain : -headingError / gain;
        controls.Steer(want, SteerAxis);
        controls.Speed(targetSpeed, Speed);
    }

    /// <summary>
    /// Follows the points forwards with pure pursuit until within <paramref name="radius"/> of the last or
    /// <paramref name="until"/> holds. A vehicle that stands still against something backs off and tries again.
    /// </summary>
    IEnumerable<object?> Drive(string what, IReadOnlyList<Vector2> points, float speed, float look = 6f, float radius = 2.5f,
        Func<bool>? until = null, double timeout = 120, float slowNearEnd = 0f)
    {
        if (points.Count == 0) yield break;
        Doing(what);
        int i = 0;
        double end = now + timeout, stillSince = now;
        int backoffs = 0;
        while (true)
        {
            Watch();
            if (until is not null && until()) yield break;
            if (now > end) throw new PilotException($"{what}: not there after {timeout:0} s (at {Pos.X:0.0}, {Pos.Y:0.0})");
            var p = Pos;
            // Move on past points within reach, and past points left behind.
            while (i < points.Count - 1)
            {
                float d = Vector2.Distance(p, points[i]);
                float off = MathF.Abs(Wrap(Bearing(p, points[i]) - Yaw));
                if (d < look || (d < 1.5f * look && off > 100f)) i++;
                else break;
            }
            var target = points[i];
            float dist = Vector2.Distance(p, target);
            if (i == points.Count - 1 && dist < radius) yield break;
            float error = Wrap(Bearing(p, target) - Yaw);
            float sp = speed;
            // Slow for a sharp turn: the steering's lock is smaller at speed.
            float sharp = MathF.Abs(error);
            if (sharp > 25f) sp = MathF.Min(sp, MathF.Max(2.5f, speed * (1f - (sharp - 25f) / 60f)));
            if (slowNearEnd > 0 && i == points.Count - 1) sp = MathF.Min(sp, MathF.Max(slowNearEnd, dist * 0.5f));
            Control(error, sp);
            if (MathF.Abs(Speed) > 0.4f) stillSince = now;
            else if (now - stillSince > 3.0)
            {
                if (++backoffs > 6) throw new PilotException($"{what}: stuck at ({p.X:0.0}, {p.Y:0.0})");
                foreach (var _ in BackOff()) yield return null;
                stillSince = now;
            }
            yield return null;
        }
    }

    /// <summary>Something holds the vehicle: back a few metres with the wheels straight.</summary>
    IEnumerable<object?> BackOff()
    {
        string was = Activity;
        Doing("stuck: backing off");
        foreach (var _ in StopHere(3)) yield return null;
        double end = now + 2.5;
        float heading = Yaw;
        while (now < end)
        {
            Watch();
            Control(Wrap(heading - Yaw), -1.5f, 20f);
            yield return null;
        }
        foreach (var _ in StopHere(3)) yield return null;
        Activity = was;
    }

    static Vector2[] Points((float X, float Z)[] via) => via.Select(v => new Vector2(v.X, v.Z)).ToArray();

    IEnumerable<object?> Via(PlanStep step)
    {
        if (step.Via.Length == 0) yield break;
        foreach (var _ in Drive("on the way", Points(step.Via), step.Speed, look: 6f, radius: 4f)) yield return null;
    }

    // ---- hitching --------------------------------------------------------------------------

    /// <summary>The machine the step put out: its coupling on the ground and the way it faces.</summary>
    static (Vector2 Coupling, Vector2 Forward) MachinePose()
    {
        var machine = GM.extraVehicle ?? throw new PilotException("the step put out no machine");
        var t = machine.Transform;
        var coupling = HitchLevel.Coupling(t) ?? t;
        var f = Flat(t.Forward);
        if (f.LengthSquared() < 1e-6f) f = new Vector2(0, 1);
        return (Flat(coupling.Position), Vector2.Normalize(f));
    }

    /// <summary>Where the vehicle is along the machine's line (s ahead of the coupling) and beside it (e, to its right).</summary>
    static (float S, float E, float HeadingError) OnLine(Vector2 c, Vector2 f)
    {
        var right = new Vector2(f.Y, -f.X);
        var d = Pos - c;
        return (Vector2.Dot(d, f), Vector2.Dot(d, right), Wrap(Yaw - Heading(f)));
    }

    IEnumerable<object?> Hitch(PlanStep step)
    {
        if (step.DetachFirst && Hitched)
        {
            Doing("leave the machine hitched now (DETACH)");
            foreach (var _ in StopHere()) yield return null;
            controls.Tap(Controls.Detach);
            foreach (var _ in Wait(3, () => !Hitched)) yield return null;
            if (Hitched) throw new PilotException("DETACH left the machine hitched");
            foreach (var _ in Wait(0.5)) yield return null;
        }
        // The machine appears when the step begins.
        foreach (var _ in Wait(3, () => GM.extraVehicle != null)) yield return null;
        int index = StepIndex;
        bool viaDone = false;
        for (int attempt = 1; attempt <= 4; attempt++)
        {
            var (c, f) = MachinePose();
            var right = new Vector2(f.Y, -f.X);
            var (s, e, h) = OnLine(c, f);
            if (!(s > 5f && s < 32f && MathF.Abs(e) < 1.2f && MathF.Abs(h) < 10f))
            {
                if (!viaDone)
                {
                    foreach (var _ in Via(step)) yield return null;
                    viaDone = true;
                    (s, e, h) = OnLine(c, f);
                }
                int side = step.Side != 0 ? step.Side : e >= 0 ? 1 : -1;
                var approach = new List<Vector2>();
                if (s < 4f) approach.Add(c + right * (side * 9f) + f * MathF.Max(s, -4f));
                approach.Add(c + right * (side * 8f) + f * 6f);
                approach.Add(c + right * (side * 1.5f) + f * 12f);
                approach.Add(c + f * 18f);
                approach.Add(c + f * 40f);
                foreach (var _ in Drive("swing round in front of the machine", approach, 3f, look: 4f,
                    until: () => { var o = OnLine(c, f); return o.S > 19f && MathF.Abs(o.E) < 1.5f && MathF.Abs(o.HeadingError) < 10f || o.S > 30f; }))
                    yield return null;
                foreach (var _ in StopHere()) yield return null;
            }
            foreach (var _ in ReverseOnto(c, f)) yield return null;
            foreach (var _ in StopHere()) yield return null;
            if (Hitched) break;
            // Missed: pull forwards along the machine's line and try again.
            (c, f) = MachinePose();
            foreach (var _ in Drive("missed the hitch: pull forwards", new[] { c + f * 14f, c + f * 24f, c + f * 40f }, 2.5f, look: 5f,
                until: () => OnLine(c, f).S > 20f, timeout: 40))
                yield return null;
            foreach (var _ in StopHere()) yield return null;
        }
        if (!Hitched) throw new PilotException("could not back onto the machine");
        Doing("hitched");
        // The hitch may move the vehicle (the step's post-hitch pose) behind a short fade.
        foreach (var _ in Wait(2.5)) yield return null;
        if (StepIndex == index && !Complete) throw new PilotException($"hitched [{string.Join(", ", GM.HitchedToPlayer())}] but the step is not done");
    }

    /// <summary>Where the vehicle's own hitch is on the ground (its centre when it has no hitch node).</summary>
    static Vector2 VehicleHitch => Flat((HitchLevel.Coupling(Vehicle.Transform) ?? Vehicle.Transform).Position);

    /// <summary>Backs straight down the machine's line, easing out the sideways error of the vehicle's hitch, until hitched or past it.</summary>
    IEnumerable<object?> ReverseOnto(Vector2 c, Vector2 f)
    {
        Doing("back onto the machine");
        double end = now + 40, stillSince = now;
        float nominal = Heading(f);
        var right = new Vector2(f.Y, -f.X);
        while (!Hitched)
        {
            Watch();
            if (now > end) throw new PilotException("backing onto the machine took too long");
            var rear = VehicleHitch - c;
            float s = Vector2.Dot(rear, f), e = Vector2.Dot(rear, right);
            if (s < -0.8f) yield break; // past the coupling: missed
            if (MathF.Abs(Speed) > 0.1f) stillSince = now;
            else if (now - stillSince > 3.0) yield break; // held by something: try again
            float wanted = nominal + Math.Clamp(MathF.Atan2(e, 5f) * 180f / MathF.PI, -12f, 12f);
            float sp = s > 8f ? 1.8f : 1.0f;
            Control(Wrap(wanted - Yaw), -sp, 20f);
            yield return null;
        }
    }

    // ---- markers ---------------------------------------------------------------------------

    static Vector2 Marker => Flat((GM.finishPoint ?? throw new PilotException("no marker")).Transform.Position);

    /// <summary>Drives the trailer or the implement through the marker, on past it, until the step is done.</summary>
    IEnumerable<object?> ToMarker(PlanStep step)
    {
        int index = StepIndex;
        Func<bool> done = () => Complete || StepIndex != index;
        foreach (var _ in Via(step)) yield return null;
        for (int attempt = 1; attempt <= 3 && !done(); attempt++)
        {
            var m = Marker;
            var from = Pos;
            var d = m - from;
            if (d.LengthSquared() < 1f) d = Dir(Yaw);
            d = Vector2.Normalize(d);
            var path = new List<Vector2>();
            if (Vector2.Distance(from, m) > 12f) path.Add(m - d * 8f);
            path.Add(m);
            path.Add(m + d * step.Beyond);
            foreach (var _ in Drive("through the marker", path, MathF.Min(step.Speed, 3.5f), look: 4f, radius: 2f,
                until: () => done() || Vector2.Dot(Pos - m, d) > step.Beyond - 1f))
                yield return null;
            foreach (var _ in StopHere()) yield return null;
            if (done()) break;
            // Not counted: come round and go through again.
            Doing("round for another go at the marker");
            var back = new[] { m + d * (step.Beyond + 6f) + new Vector2(d.Y, -d.X) * 10f, m + new Vector2(d.Y, -d.X) * 14f, m - d * 14f + new Vector2(d.Y, -d.X) * 6f, m - d * 16f };
            foreach (var _ in Drive("round to the marker", back, 3f, look: 5f, radius: 4f)) yield return null;
        }
        foreach (var _ in Wait(2, done)) yield return null;
    }

    // ---- field work ------------------------------------------------------------------------

    /// <summary>The field's rectangle (x0, z0, x1, z1) from its tiles.</summary>
    static (float X0, float Z0, float X1, float Z1) FieldRect(string name)
    {
        var fields = FieldsManager.Instance ?? throw new PilotException("no field manager");
        foreach (var field in fields.ActiveFields)
        {
            if (field == null || field.Name != name) continue;
            var create = field.GetComponent<CreateField>() ?? throw new PilotException($"{name} has no tiles");
            float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
            foreach (var t in create.allTiles)
            {
                if (t == null) continue;
                var p = t.Transform.Position;
                x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
                z0 = MathF.Min(z0, p.Z); z1 = MathF.Max(z1, p.Z);
            }
            if (x0 > x1) throw new PilotException($"{name} has no tiles");
            // Tile centres: the field reaches a half tile beyond them.
            float half = (x1 - x0) / MathF.Max(1, MathF.Sqrt(create.allTiles.Count) - 1) / 2f;
            return (x0 - half, z0 - half, x1 + half, z1 + half);
        }
        throw new PilotException($"no field named {name}");
    }

    /// <summary>
    /// The order the passes are driven in, from <paramref name="first"/>: each next pass is the nearest one
    /// not yet driven at least <paramref name="spread"/> passes away, so the turns at the headlands are wide;
    /// when none is that far, the farthest one left.
    /// </summary>
    public static List<int> PassOrder(int count, int spread, int first)
    {
        var order = new List<int>();
        if (count <= 0) return order;
        var left = new HashSet<int>(Enumerable.Range(0, count));
        int current = Math.Clamp(first, 0, count - 1);
        while (true)
        {
            order.Add(current);
            left.Remove(current);
            if (left.Count == 0) return order;
            int c = current;
            var far = left.Where(j => Math.Abs(j - c) >= spread).OrderBy(j => Math.Abs(j - c)).ThenBy(j => j).ToList();
            current = far.Count > 0 ? far[0] : left.OrderByDescending(j => Math.Abs(j - c)).ThenBy(j => j).First();
        }
    }

    IEnumerable<object?> FieldWork(PlanStep step)
    {
        int index = StepIndex;
        Func<bool> done = () => Complete || StepIndex != index;
        string? levelField = GM.leveldata.CheckPoints[index].Field;
        if (step.Field is not null && levelField is not null && step.Field != levelField)
            throw new PilotException($"the plan works {step.Field}, the level's step {levelField}");
        string name = step.Field ?? levelField ?? throw new PilotException("neither the plan nor the level names the field");
        var (x0, z0, x1, z1) = FieldRect(name);
        bool InField() { var p = Pos; return p.X > x0 && p.X < x1 && p.Y > z0 && p.Y < z1; }
        foreach (var _ in Via(step)) yield return null;

        if (step.Auto)
        {
            Doing("wait for the auto-drive to be offered");
            foreach (var _ in Wait(6, () => controls.IsShown(Controls.Auto) || done())) yield return null;
            if (!done() && controls.IsShown(Controls.Auto))
            {
                foreach (var _ in StopHere()) yield return null;
                controls.Tap(Controls.Auto);
                UsedAutoDrive = true;
                Doing("the auto-drive works the field");
                foreach (var _ in Wait(600, done)) yield return null;
                yield break;
            }
            throw new PilotException("the auto-drive was not offered");
        }

        // Passes along u (X or Z), side by side along v.
        float u0 = step.AlongX ? x0 : z0, u1 = step.AlongX ? x1 : z1;
        float v0 = step.AlongX ? z0 : x0, v1 = step.AlongX ? z1 : x1;
        Vector2 W(float u, float v) => step.AlongX ? new Vector2(u, v) : new Vector2(v, u);
        int lap = 0;
        double lastWorkTap = double.NegativeInfinity;
        Func<bool> check = () =>
        {
            if (done()) return true;
            // WORK: on while over the field (the field's entry switches a machine on only once).
            if (InField() && !GM.isTask && now - lastWorkTap > 1.5 && controls.IsShown(Controls.Work))
            {
                lastWorkTap = now;
                controls.Tap(Controls.Work);
                Trace("  WORK on");
            }
            return false;
        };
        while (!done())
        {
            if (++lap > 3) throw new PilotException($"{name} not done after {lap - 1} laps of passes");
            float offset = lap == 2 ? step.Gap / 2f : 0f;
            int count = (int)MathF.Floor((v1 - v0 - offset) / step.Gap);
            var p = Pos;
            float here = step.AlongX ? p.Y : p.X;
            int first = Math.Clamp((int)((here - v0 - offset) / step.Gap), 0, count - 1);
            var order = PassOrder(count, step.Spread, first);
            // Start the first pass from the nearer end.
            float along = step.AlongX ? p.X : p.Y;
            bool forward = MathF.Abs(along - u0) <= MathF.Abs(along - u1);
            var path = new List<Vector2>();
            for (int r = 0; r < order.Count; r++)
            {
                float v = v0 + offset + step.Gap * (order[r] + 0.5f);
                if (forward) { path.Add(W(u0 + 1f, v)); path.Add(W(u1 + 1f, v)); }
                else { path.Add(W(u1 - 1f, v)); path.Add(W(u0 - 1f, v)); }
                if (r + 1 < order.Count)
                {
                    float next = v0 + offset + step.Gap * (order[r + 1] + 0.5f);
                    float dv = MathF.Sign(next - v), mid = (v + next) / 2f;
                    float end = forward ? u1 : u0, outward = forward ? 1f : -1f;
                    if (MathF.Abs(next - v) >= 11f)
                    {
                        path.Add(W(end + outward * 7f, v + dv * 1.5f));
                        path.Add(W(end + outward * 11f, mid));
                        path.Add(W(end + outward * 7f, next - dv * 1.5f));
                    }
                    else
                    {
                        // Too close for a plain loop: swing out away from the next pass first.
                        path.Add(W(end + outward * 6f, v - dv * 4f));
                        path.Add(W(end + outward * 13f, mid));
                        path.Add(W(end + outward * 6f, next + dv * 4f));
                    }
                }
                forward = !forward;
            }
            foreach (var _ in Drive($"passes over {name} (lap {lap})", path, step.WorkSpeed, look: 6f, radius: 3f, until: check, timeout: 900))
                yield return null;
        }
    }
}
