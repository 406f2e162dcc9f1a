// Records a winning run script: plays a level headless through the on-screen buttons (GO, BRAKE,
// < and >, the briefing's OK), steering along a planned path from the vehicle's position, and writes
// every press and release with its time. The headless runner replays the file frame for frame.
//
//   FURROW_BUILD_ROOT=/tmp/build-me dotnet run -c Release --project tools/ScriptPilot -- 10 level10-spray-field.script [-v]
//
// Levels with a plan: 1 and 10 (field work), 3 (load delivery), 18 (hitch and unhitch), 13 and 19 (a delivery,
// DETACH and field work with a second machine), 20 (the harvester, then Next to the menu). The exit code is
// 0 when the level was won, so a plan also checks that its level can be won in its time.
using System.Globalization;
using System.Numerics;
using Furrow.Desktop;
using Furrow.Engine;
using Furrow.Game.Controls;
using Furrow.Game.Flow;

/// <summary>
/// Each plan in Plans calls Drive, Reverse, ReverseTo, StopHere, Wait and Tap in turn. The driving
/// helpers loop once per frame: they read the vehicle's state, let Control or Pedal change which
/// buttons are held, then call Frame to step the session. Press, Release and Tap append to Lines as
/// a side effect, so the script is a by-product of driving. All state is static and serves one run,
/// and Main must set S before any helper is used.
/// </summary>
static class Pilot
{
    /// <summary>
    /// Main sets this after checking the arguments; Now, T and every button helper read through it.
    /// </summary>
    static DesktopSession S = null!;
    /// <summary>
    /// The script in the order it will be written. Main saves it in one go at the end, also after a
    /// plan has failed, so a broken run can still be read.
    /// </summary>
    static readonly List<string> Lines = new();
    // A list, not a set: the order of releases must not depend on string hashing, or two recordings differ.
    static readonly List<string> Held = new();
    /// <summary>
    /// Buttons tapped since the last step. Frame lets them go after that step, and no release line
    /// is written: the one tap line stands for both.
    /// </summary>
    static readonly List<string> Taps = new();
    /// <summary>
    /// The host's clock, not the wall clock, so timeouts and waits count the run's own frames.
    /// </summary>
    static double Now => S.Host.RealTime;
    /// <summary>
    /// Cut down to the millisecond, not rounded, so a written time is not later than the frame it
    /// belongs to: 31 frames are 0.51666 s, written as 0.516, where rounding would give 0.517. The
    /// invariant culture keeps the decimal point on every machine.
    /// </summary>
    static string T => (Math.Floor(Now * 1000) / 1000).ToString("0.000", CultureInfo.InvariantCulture);
    static GameManager GM => GameManager.instance!;

    /// <summary>
    /// The keys are also the list of levels that Main accepts, so a new plan needs an entry here
    /// and a case in Plans.Run. Each line break in a text starts a new comment line in the script.
    /// </summary>
    static readonly Dictionary<int, string> Headers = new()
    {
        [3] = "Level 3, load delivery: back onto the tipping trailer that the level fills with milk cans,\ndrive it up the north road into the finish marker at the drop station.",
        [10] = "Level 10, field work: back onto the sprayer, drive to the big field, spray four passes until more\nthan half of its 1,024 tiles are sprayed, then leave the sprayer in the marker at the field gate.",
        [1] = "Level 1, field work with a mounted cultivator: swing round in front of it and back onto it, drive to the big field, plough\nrows until more than half of the field is ploughed, then leave the cultivator north of the field.",
        [13] = "Level 13, a delivery and then field work: take the meat boxes to the north drop station, leave\nthe trailer there (DETACH), back onto the cultivator and plough more than half of the small north-east field.",
        [19] = "Level 19, a delivery and then field work: take the corn crates to the west field, leave the\ntrailer there (DETACH), back onto the seeder and sow more than half of the west field.",
        [20] = "Level 20, the last level, field work with the harvester: drive south down the road into the big\nfield, switch the header on, harvest until more than half of the field is cut, then press Next,\nwhich opens the menu.",
        [18] = "Level 18, hitch and unhitch: hitch the sprayer and leave it at the field gate, then back onto the\ncultivator waiting in the field and leave it in the marker beyond the field's north edge.",
    };
    static bool Verbose;

    /// <summary>
    /// Does nothing for a button already held, so Control can ask for it in each frame and the
    /// script still gets one press line. Throws when the presser finds no such widget, which ends
    /// the plan.
    /// </summary>
    static void Press(string w) { if (!Held.Contains(w)) { Held.Add(w); if (!S.Presser.Press(w)) throw new Exception("no widget " + w); Lines.Add($"{T} press {w}"); } }
    /// <summary>
    /// Writes a line only if the button was held, so callers may release freely without filling the
    /// script with releases that match no press.
    /// </summary>
    static void Release(string w) { if (Held.Remove(w)) { S.Presser.Release(w, all: true); Lines.Add($"{T} release {w}"); } }
    /// <summary>
    /// Presses now and leaves the release to the next Frame. The caller must let at least one frame
    /// pass before the button is up again.
    /// </summary>
    static void Tap(string w) { if (!S.Presser.Press(w)) throw new Exception("no widget " + w + " at " + T); Taps.Add(w); Lines.Add($"{T} tap {w}"); }
    static void Comment(string c) => Lines.Add("# " + c);

    /// <summary>
    /// The single place where time moves on; whatever was pressed or released before the call takes
    /// effect in this step.
    /// </summary>
    static void Frame()
    {
        // The step comes before the releases so that the game sees a tapped button down for one
        // whole frame. The other way round, the tap would be over before any step ran.
        S.Step(1f / 60f);
        foreach (var w in Taps) S.Presser.Release(w, all: true);
        Taps.Clear();
    }

    static Vector3 Pos => GM.Player!.Transform.Position;
    /// <summary>
    /// Degrees about the vertical axis. The helpers compare it with Atan2(dx, dz), so 0 faces +Z
    /// and 90 faces +X.
    /// </summary>
    static float Yaw => GM.Player!.Transform.EulerAngles.Y;
    /// <summary>
    /// Signed: above zero forwards, below zero in reverse. Control and StopHere choose their pedal
    /// by that sign.
    /// </summary>
    static float Speed => GM.ActivePlayer!.speed;
    static float SteerAxis => InputController.AxisInput(AxisNames.Horizontal);

    /// <summary>
    /// Brings an angle into -180 to 180, so that a difference of two headings is the short way
    /// round: a wanted -170 less a yaw of 170 is -340, which becomes 20.
    /// </summary>
    static float Wrap(float a) { while (a > 180) a -= 360; while (a < -180) a += 360; return a; }

    /// <summary>One frame of control: steer towards a heading error, hold a speed (negative = reverse).</summary>
    static void Control(float headingError, float targetSpeed, float gain = 25f)
    {
        // The wanted axis position grows with the error and reaches full lock at gain degrees:
        // with a gain of 25, an error of 10 degrees asks for 0.4. A button is only up or down, so
        // part-way positions are reached by comparing this with the axis as it stands now and
        // holding or letting go.
        float want = Math.Clamp(headingError / gain, -1f, 1f);
        float a = SteerAxis;
        if (want > a + 0.12f) Pedal("SteerRightButton", "SteerLeftButton");
        else if (want < a - 0.12f) Pedal("SteerLeftButton", "SteerRightButton");
        else if (MathF.Abs(want) < 0.08f) { Release("SteerLeftButton"); Release("SteerRightButton"); }
        else
        {
            // Close enough: keep holding towards the wanted side only while short of it.
            if (want > 0 && a >= want) Release("SteerRightButton");
            if (want < 0 && a <= want) Release("SteerLeftButton");
        }
        // The two limits around the target leave a band in which both pedals are up, which keeps
        // the script from filling with presses.
        float v = Speed;
        if (targetSpeed >= 0)
        {
            // For a target of 6 the accelerator goes down below 5.7 and the brake above 7.2;
            // between them the vehicle rolls.
            if (v < targetSpeed - 0.3f) Pedal("AccelerateButton", "BrakeButton");
            else if (v > targetSpeed + 1.2f) Pedal("BrakeButton", "AccelerateButton");
            else { Release("AccelerateButton"); Release("BrakeButton"); }
        }
        else
        {
            // In reverse the pedals swap roles, since the brake button also drives backwards: for
            // a target of -1 it is held above -0.7, and the accelerator checks the vehicle below
            // -2.
            if (v > targetSpeed + 0.3f) Pedal("BrakeButton", "AccelerateButton");
            else if (v < targetSpeed - 1.0f) Pedal("AccelerateButton", "BrakeButton");
            else { Release("AccelerateButton"); Release("BrakeButton"); }
        }
    }

    /// <summary>
    /// Holds one of two buttons that share an axis; the other is let go a frame before, since a press
    /// and a release of the two in one frame leave the axis at rest.
    /// </summary>
    static void Pedal(string on, string off)
    {
        // Returns without pressing, so the change takes two calls a frame apart. Callers run this
        // in each frame, and the next call finds the other button free and presses this one.
        if (Held.Contains(off)) { Release(off); return; }
        Press(on);
    }

    /// <summary>
    /// Works on a copy because Release removes from Held while the loop runs. The last button
    /// pressed is the first let go.
    /// </summary>
    static void AllOff() { foreach (var w in Held.ToArray().Reverse()) Release(w); }

    /// <summary>Drives a polyline forward with pure pursuit at the given speed until within <paramref name="radius"/> of its end or <paramref name="until"/>.</summary>
    static void Drive(string what, (float x, float z)[] pts, float speed, float look = 6f, float radius = 2f, Func<bool>? until = null, float slowNearEnd = 0f, double timeout = 300)
    {
        // The description also goes into the script, where it heads the presses of this stretch.
        Comment(what);
        int i = 0;
        double end = Now + timeout;
        while (Now < end)
        {
            // Tested before steering, so a condition that already holds ends the drive without a
            // frame passing.
            if (until != null && until()) break;
            var p = Pos;
            // Move on past points within reach, and past points missed and left behind.
            while (i < pts.Length - 1)
            {
                // Distance over the ground; height is left out, so slopes do not matter.
                float d = Vector2.Distance(new(p.X, p.Z), new(pts[i].x, pts[i].z));
                // The arguments are x first, then z, to give a bearing measured like Yaw: a point
                // straight ahead on +Z is at 0, one on +X at 90.
                float bearing = MathF.Atan2(pts[i].x - p.X, pts[i].z - p.Z) * 180f / MathF.PI;
                // With a look of 4, a point closer than 4 is passed, and one between 4 and 6 is
                // passed only if it lies more than 100 degrees off the nose. Without the second
                // case the vehicle could circle a point it cannot turn tightly enough to reach.
                // Several points may go in one frame, but not the last.
                if (d < look || (d < 1.5f * look && MathF.Abs(Wrap(bearing - Yaw)) > 100f)) i++;
                else break;
            }
            var (tx, tz) = pts[i];
            float dist = Vector2.Distance(new(p.X, p.Z), new(tx, tz));
            // Reaching the end counts only when no condition was given. With one, the vehicle
            // keeps steering at the last point until the condition holds or the time runs out, so
            // radius has no effect then.
            if (i == pts.Length - 1 && dist < radius && until == null) break;
            float desired = MathF.Atan2(tx - p.X, tz - p.Z) * 180f / MathF.PI;
            float sp = speed;
            // On the last leg the speed falls to half the remaining distance, but not below
            // slowNearEnd: at a speed of 6 with a floor of 1, 8 m out gives 4 and 1 m out gives 1.
            if (slowNearEnd > 0 && i == pts.Length - 1) sp = MathF.Min(speed, MathF.Max(slowNearEnd, dist * 0.5f));
            Control(Wrap(desired - Yaw), sp);
            Frame();
            Trace();
        }
        // The loop gets here with time left when it broke out, so this throws only after running
        // out. Main catches it and still saves the script.
        if (Now >= end) throw new Exception($"timeout in '{what}' at {Pos}");
    }

    /// <summary>Reverses holding a heading until the condition.</summary>
    static void Reverse(string what, float heading, float speed, Func<bool> until, double timeout = 30)
    {
        Comment(what);
        double end = Now + timeout;
        while (!until())
        {
            if (Now > end) throw new Exception($"timeout in '{what}' at {Pos}");
            // Reversing, the steering acts the other way round on the heading.
            Control(-Wrap(heading - Yaw), -speed, 20f);
            Frame();
            Trace();
        }
    }

    /// <summary>Reverses so the tail points at (tx, tz), the heading kept within 20 degrees of <paramref name="nominal"/>.</summary>
    static void ReverseTo(string what, float tx, float tz, float nominal, float speed, Func<bool> until, double timeout = 30)
    {
        Comment(what);
        double end = Now + timeout;
        while (!until())
        {
            if (Now > end) throw new Exception($"timeout in '{what}' at {Pos}");
            var p = Pos;
            // The bearing from the vehicle to the target. The tail has to point there, so the nose
            // goes the opposite way, 180 degrees round.
            float back = MathF.Atan2(tx - p.X, tz - p.Z) * 180f / MathF.PI;
            // From (-20, -18) to a target at (-22, -36) the bearing is about -174, so the nose
            // should point to 6, within the 20 degrees allowed around a nominal 0. The limit keeps
            // the vehicle from swinging broadside when it is close and the bearing changes fast.
            float heading = nominal + Math.Clamp(Wrap(back + 180f - nominal), -20f, 20f);
            Control(-Wrap(heading - Yaw), -speed, 20f);
            Frame();
            Trace();
        }
    }

    /// <summary>
    /// Brakes with the pedal that works against the motion until nearly at rest. Running out of
    /// time is no error here: it lets go and returns, perhaps still rolling.
    /// </summary>
    static void StopHere(string what, double max = 10)
    {
        Comment(what);
        double end = Now + max;
        AllOff();
        Frame(); // a pedal let go and the other pressed in one frame would leave the axis at rest
        while (MathF.Abs(Speed) > 0.15f && Now < end)
        {
            if (Speed > 0) Pedal("BrakeButton", "AccelerateButton");
            else Pedal("AccelerateButton", "BrakeButton");
            Frame();
        }
        // Leaves nothing held, so the next manoeuvre starts from free pedals and steering.
        AllOff();
    }

    /// <summary>
    /// Lets frames pass with the held buttons as they are. It returns in the same way whether the
    /// condition held or the time ran out, so a caller that cares must check for itself.
    /// </summary>
    static void Wait(double seconds, Func<bool>? until = null)
    {
        double end = Now + seconds;
        while (Now < end && (until == null || !until())) Frame();
    }

    static double lastTrace;
    static void Trace()
    {
        // At most one line for each second of the run, sent to the error stream, so tracing does
        // not change the recording.
        if (!Verbose || Now - lastTrace < 1.0) return;
        lastTrace = Now;
        Console.Error.WriteLine($"  {Now,6:0.0} pos=({Pos.X:0.0},{Pos.Z:0.0}) yaw={Yaw:0} v={Speed:0.0} step={GM.incr} axis={SteerAxis:0.00} vert={InputController.AxisInput(AxisNames.Vertical):0.00} held=[{string.Join(",", Held)}]");
    }

    /// <summary>
    /// Plans use this as the end condition for backing onto a machine, and its opposite to see that
    /// one was dropped.
    /// </summary>
    static bool Hitched => GM.HitchedToPlayer().Count > 0;
    /// <summary>
    /// The level's progress counter. Plans wait for it to reach a number instead of guessing from
    /// position that a task was done.
    /// </summary>
    static int Step => GM.incr;

    /// <summary>
    /// Returns 2 for bad arguments, 0 for a win and 1 otherwise. The script is written in both of
    /// the last two cases.
    /// </summary>
    static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[0], out int level) || !Headers.ContainsKey(level))
        {
            Console.Error.WriteLine("usage: ScriptPilot LEVEL OUTPUT.script [-v]   (levels: " + string.Join(", ", Headers.Keys) + ")");
            return 2;
        }
        string output = args[1];
        Verbose = args.Contains("-v");
        // A new folder for each run, so progress or settings saved by an earlier run cannot alter
        // the recording.
        var dir = Directory.CreateTempSubdirectory("pilot").FullName;
        // The level and seed must agree with the command line written into the script's header
        // below, or the replay would start from a different game than the one recorded.
        var options = new DesktopOptions { Level = level, Headless = true, Seed = 1, DataDir = dir };
        Log.ConsoleEnabled = false;
        var store = PrefsStoreFactory.Open(dir).Store;
        S = new DesktopSession(options, store, null);
        S.Start();
        string name = Path.GetFileName(output);
        Lines.AddRange(Headers[level].Split('\n').Select(l => "# " + l));
        Lines.Add("# Only on-screen buttons are pressed (the pedals, the steering buttons, WORK, OK, NEXT); times are seconds");
        Lines.Add("# since the run began, at the headless runner's fixed 1/60 s frames. Run with:");
        Lines.Add($"#   Furrow.Desktop --headless --level {level} --seed 1 --script {name} --report report.json");
        Lines.Add("# The presses were recorded by tools/ScriptPilot, which drives the level through the same buttons,");
        Lines.Add("# steering along a path from the vehicle's position; a change to the handling needs a new recording.");
        Lines.Add("");
        try
        {
            // Half a second of frames comes before the tap, since Tap throws when the button
            // cannot be found.
            Wait(0.5);
            Tap("BriefingOkButton");
            Wait(0.3);
            Plans.Run(level);
            // Stops early once the level's panel shows. Level 20 ends in the menu, where the game
            // manager may be gone; the null test comes first so that GM is not used then.
            Wait(8, () => GameManager.instance == null || GM.levelCompletePanel != null && GM.levelCompletePanel.ActiveSelf);
        }
        catch (Exception e)
        {
            // The failure is printed and the run goes on to its report; the exit code depends on
            // the outcome, not on this exception.
            Console.Error.WriteLine("FAILED: " + e.Message);
        }
        // A plan that threw may leave buttons down. Their releases must be in the script before
        // its end line.
        AllOff();
        Wait(0.2);
        Lines.Add($"{T} end");
        // Read before the session is disposed below.
        var report = S.Report();
        Console.Error.WriteLine($"scene {report.Scene} outcome {report.Outcome} step {report.Step} t {report.GameTime:0.0} remaining {report.Remaining} lost {report.LostPieces} hitched [{string.Join(",", report.Hitched)}]");
        foreach (var f in report.Fields) Console.Error.WriteLine($"  {f.Name} {string.Join(" ", f.Stages.Where(kv => kv.Value > 0).Select(kv => kv.Key + "=" + kv.Value))}");
        File.WriteAllLines(output, Lines);
        S.Dispose();
        // The menu counts as a win for level 20 alone, because its plan presses Next and leaves
        // the level before the report is taken.
        return report.Outcome == "complete" || level == 20 && report.Scene == "Menu" ? 0 : 1;
    }

    // ---- the plans ----------------------------------------------------------------------------

    static class Plans
    {
        static void Level3()
        {
            Wait(2.5);
            Reverse("back onto the tipping trailer", 0f, 1.0f, () => Hitched);
            StopHere("hitched");
            Wait(2.5);
            Drive("up the road to the drop station", new[] { (-1.5f, -20f), (-1.5f, 60f), (-0.5f, 104f), (0f, 112f) }, 6f, look: 8f, until: () => GM.isLevelComplete);
            StopHere("delivered");
        }

        static void Level18()
        {
            Reverse("back onto the sprayer", 0f, 1.2f, () => Hitched);
            StopHere("hitched the sprayer");
            Wait(2.5);
            Drive("up the road", new[] { (1.5f, -20f), (1.5f, 26f) }, 7f);
            // Both parts are needed: the step shows that the level has moved on, and the machine
            // must be off before the tractor drives away.
            Drive("into the lane and the gate", new[] { (4f, 34f), (10f, 39.5f), (19f, 40f), (30f, 40f) }, 3f, look: 4f, until: () => Step >= 3 && !Hitched);
            StopHere("left the sprayer at the gate");
            Wait(1.0);
            Drive("round to the cultivator", new[] { (30f, 44f), (38f, 48f), (44f, 53f), (50f, 56f), (70f, 56f) }, 3f, look: 4f, until: () => Pos.X > 56f);
            StopHere("in front of the cultivator");
            Wait(1.0);
            // The cultivator is approached along X: the nose faces +X (90) and the tractor backs
            // towards -X from beyond x = 56.
            ReverseTo("back onto the cultivator", 40f, 56f, 90f, 1.0f, () => Hitched);
            StopHere("hitched the cultivator");
            Wait(2.5);
            Drive("to the north marker", new[] { (52f, 58f), (55f, 65f), (50f, 70f), (44f, 70f), (34f, 70f) }, 3f, look: 4f, until: () => GM.isLevelComplete);
            StopHere("left the cultivator");
        }

        /// <summary>Passes along X over the big field at the given rows, in order, joined by loops outside the field.</summary>
        static (float, float)[] Rows(float[] rows, float west = 24f, float east = 80f)
        {
            // Rows 40 and 24 with the default edges give (26, 40), (80, 40), then the loop (87,
            // 38.5), (91, 32), (87, 25.5), then (76, 24) and (24, 24).
            var path = new List<(float, float)>();
            for (int r = 0; r < rows.Length; r++)
            {
                float z = rows[r];
                bool eastward = r % 2 == 0;
                path.AddRange(eastward ? new[] { (west + 2f, z), (east, z) } : new[] { (east - 4f, z), (west, z) });
                if (r + 1 < rows.Length)
                {
                    float next = rows[r + 1], mid = (z + next) / 2f;
                    // The 1.5 m offsets lean towards the next row only if it has a smaller z after
                    // an eastward pass and a larger one after a westward pass. The callers order
                    // their rows that way, such as 40, 24, 44, 28; keep to it when changing them.
                    path.AddRange(eastward
                        ? new[] { (east + 7f, z - 1.5f), (east + 11f, mid), (east + 7f, next + 1.5f) }
                        : new[] { (west - 7f, z + 1.5f), (west - 11f, mid), (west - 7f, next - 1.5f) });
                }
            }
            return path.ToArray();
        }

        static void Level1()
        {
            Drive("round in front of the cultivator", new[] { (0f, -44f), (-6f, -36f), (-14f, -29f), (-21f, -24f), (-22f, -18f), (-22f, -8f) }, 3f, look: 4f, until: () => Pos.Z > -20f);
            StopHere("in front of the cultivator");
            Wait(0.5);
            ReverseTo("back onto the cultivator", -22f, -36f, 0f, 1.0f, () => Hitched);
            StopHere("hitched");
            Wait(2.5);
            Drive("up the road", new[] { (1.5f, -20f), (1.5f, 26f) }, 7f);
            Drive("into the lane", new[] { (4f, 34f), (10f, 39.5f), (19f, 40f) }, 3f, look: 4f);
            Func<bool> done = () => Step >= 3;
            // The field entry switched the cultivator on; rows 4 m apart, every turn wider than the tractor's circle.
            Drive("rows round the field", Rows(new[] { 40f, 24f, 44f, 28f, 48f, 32f, 52f, 36f, 56f, 20f, 60f, 16f }), 6f, look: 6f, until: done);
            Comment("more than half of the field is ploughed: to the marker north of the field");
            var p = Pos;
            // Starts from where the field work happened to end, with x held to 84 at most, then
            // leads round to the marker.
            Drive("to the marker", new[] { (MathF.Min(p.X, 84f), 58f), (45f, 62f), (45f, 80f) }, 3f, look: 5f, until: () => GM.isLevelComplete);
            StopHere("left the cultivator");
        }

        /// <summary>Passes along Z over a field at the given columns: north, south, north..., joined by loops outside it.</summary>
        static (float, float)[] Columns(float[] cols, float south, float north)
        {
            // The same scheme as Rows turned by 90 degrees, but here the next column must have a
            // larger x after a northward pass and a smaller one after a southward pass. Columns 30
            // and 46 between 88 and 112 give (30, 90), (30, 112), (31.5, 119), (38, 123), (44.5,
            // 119), (46, 108), (46, 88).
            var path = new List<(float, float)>();
            for (int c = 0; c < cols.Length; c++)
            {
                float x = cols[c];
                bool up = c % 2 == 0;
                path.AddRange(up ? new[] { (x, south + 2f), (x, north) } : new[] { (x, north - 4f), (x, south) });
                if (c + 1 < cols.Length)
                {
                    float next = cols[c + 1], mid = (x + next) / 2f;
                    path.AddRange(up
                        ? new[] { (x + 1.5f, north + 7f), (mid, north + 11f), (next - 1.5f, north + 7f) }
                        : new[] { (x - 1.5f, south - 7f), (mid, south - 11f), (next + 1.5f, south - 7f) });
                }
            }
            return path.ToArray();
        }

        static void Level13()
        {
            Wait(2.5);
            Drive("round to the trailer", new[] { (0f, -44f), (5f, -37f), (11f, -30f), (16f, -24f), (17f, -18f), (17f, -8f) }, 3f, look: 4f, until: () => Pos.Z > -21f);
            StopHere("in front of the trailer");
            Wait(0.5);
            ReverseTo("back onto the tipping trailer", 17f, -32.4f, 0f, 1.0f, () => Hitched);
            StopHere("hitched the trailer");
            Wait(2.5);
            Drive("up the road to the drop station", new[] { (1.5f, -20f), (1.5f, 60f), (0.5f, 104f), (0f, 125f) }, 6f, look: 8f, until: () => Step >= 3);
            StopHere("delivered the meat");
            Tap("DetachingButton");
            Wait(2.5);
            // The first points are offsets from where the tractor stopped, worked out once before
            // the drive begins, so they suit any stopping place. No condition is given, so this
            // drive ends within 3 m of (24, 80).
            Drive("round the small field's west side", new[] { (Pos.X + 1f, Pos.Z + 7f), (Pos.X + 6f, Pos.Z + 12f), (Pos.X + 14f, Pos.Z + 13f), (24f, Pos.Z + 6f), (30f, 110f), (30f, 92f), (28f, 84f), (24f, 80f) }, 3f, look: 4f, radius: 3f);
            Drive("up behind the cultivator", new[] { (20f, 84f), (20f, 96f), (17f, 104f), (14f, 110f), (14f, 124f) }, 3f, look: 4f, until: () => Pos.Z > 108f);
            StopHere("in front of the cultivator");
            Wait(0.5);
            ReverseTo("back onto the cultivator", 14f, 96f, 0f, 1.0f, () => Hitched);
            StopHere("hitched the cultivator");
            Wait(2.5);
            Tap("taskButton"); // the small field's entry already fired when the tractor crossed it alone
            Drive("plough the small field", Columns(new[] { 30f, 46f, 34f, 50f, 38f, 42f }, 88f, 112f), 4f, look: 5f, until: () => GM.isLevelComplete);
            StopHere("more than half of the small field is ploughed");
        }

        static void Level19()
        {
            Wait(2.5);
            Drive("round to the trailer", new[] { (0f, -44f), (-4f, -38f), (-10f, -32f), (-15f, -26f), (-17f, -20f), (-17f, -12f) }, 3f, look: 4f, until: () => Pos.Z > -21f);
            StopHere("in front of the trailer");
            Wait(0.5);
            ReverseTo("back onto the tipping trailer", -17f, -32.4f, 0f, 1.0f, () => Hitched);
            StopHere("hitched the trailer");
            Wait(2.5);
            Drive("up the road", new[] { (-1.5f, -20f), (-1.5f, 70f) }, 6f, look: 8f);
            Drive("to the west field", new[] { (-3f, 80f), (-8f, 84f), (-20f, 84f) }, 3f, look: 4f, until: () => Step >= 3);
            StopHere("delivered the corn");
            Tap("DetachingButton");
            Wait(2.5);
            Drive("round to the seeder", new[] { (-20f, 82f), (-22f, 74f), (-19f, 62f), (-12f, 58f), (-6f, 62f), (-7f, 70f), (-12f, 78f), (-12f, 90f) }, 3f, look: 4f, until: () => Pos.Z > 84f && Pos.X < -10f);
            StopHere("in front of the seeder");
            Wait(0.5);
            ReverseTo("back onto the seeder", -12f, 68f, 0f, 1.0f, () => Hitched);
            StopHere("hitched the seeder");
            Wait(2.5);
            Tap("taskButton");
            Drive("sow the west field", Columns(new[] { -46f, -30f, -42f, -26f, -38f, -22f }, 65f, 95f), 4f, look: 5f, until: () => GM.isLevelComplete);
            StopHere("more than half of the west field is sown");
        }

        static void Level20()
        {
            Drive("down the road", new[] { (1.5f, 90f), (1.5f, 56f) }, 6f);
            Drive("into the lane", new[] { (2f, 48f), (6f, 42f), (12f, 40f), (19f, 40f) }, 3f, look: 4f);
            Tap("taskButton");
            Func<bool> done = () => GM.isLevelComplete;
            // Passes 4 m apart in a loop order that keeps every turn wider than the harvester's circle.
            Drive("passes round the field", Rows(new[] { 44f, 28f, 48f, 32f, 52f, 36f, 56f, 40f }), 4.5f, look: 6f, until: done);
            if (!done()) throw new Exception("field not done");
            StopHere("more than half of the field is cut");
            // The Next button is tapped after this, and the panel may take a moment to show once
            // the field is done.
            Wait(8, () => GM.levelCompletePanel != null && GM.levelCompletePanel.ActiveSelf);
            Wait(0.5);
            Tap("NextButton");
            // Gives the menu time to load, since Main judges level 20 by the scene it finds.
            Wait(2.0);
        }

        static void Level10()
        {
            Reverse("back onto the sprayer", 0f, 1.2f, () => Hitched);
            StopHere("hitched");
            Wait(2.5);
            Drive("up the road", new[] { (1.5f, -20f), (1.5f, 26f) }, 7f);
            Drive("into the lane", new[] { (4f, 34f), (10f, 39.5f), (19f, 40f) }, 3f, look: 4f);
            // Tested in every pass and turn, so the plan stops as soon as enough is sprayed and
            // skips the remaining legs.
            Func<bool> done = () => Step >= 3;
            Drive("pass 1 east", new[] { (24f, 40f), (80f, 40f) }, 6f, until: () => done() || Pos.X > 80f);
            // The turn starts just past x = 80, where the x test may already hold; the z test
            // keeps it from ending before the tractor has come round to the next row.
            if (!done()) Drive("turn", new[] { (86f, 37f), (89f, 28f), (86f, 19f), (80f, 16f) }, 3f, look: 4f, until: () => done() || (Pos.X < 81f && Pos.Z < 20f));
            if (!done()) Drive("pass 2 west", new[] { (76f, 16f), (24f, 16f) }, 6f, until: () => done() || Pos.X < 24f);
            if (!done()) Drive("turn", new[] { (18f, 19f), (15f, 27f), (18f, 31f), (24f, 32f) }, 3f, look: 4f, until: () => done() || (Pos.X > 23f && Pos.Z > 29f));
            if (!done()) Drive("pass 3 east", new[] { (28f, 32f), (80f, 32f) }, 6f, until: () => done() || Pos.X > 80f);
            if (!done()) Drive("turn", new[] { (86f, 29f), (89f, 20f), (86f, 11f), (80f, 8f) }, 3f, look: 4f, until: () => done() || (Pos.X < 81f && Pos.Z < 12f));
            if (!done()) Drive("pass 4 west", new[] { (76f, 8f), (24f, 8f) }, 6f, until: () => done() || Pos.X < 24f);
            // Reached with the field unfinished only after all four passes; the exception ends the
            // plan, and Main reports it.
            if (!done()) throw new Exception("field not done");
            Comment("more than half of the field is sprayed: to the gate");
            var target = FinishPointPos();
            // Comes in from 14 m on the +X side of the marker and aims 4 m past it, so the tractor
            // drives through instead of stopping short.
            Drive("to the gate", new[] { (target.X + 14f, target.Z), (target.X - 4f, target.Z) }, 3f, look: 4f, until: () => Step >= 4 || GM.isLevelComplete);
            StopHere("left the sprayer");
        }

        static Vector3 FinishPointPos() => GM.finishPoint!.Transform.Position;

        /// <summary>
        /// Main has already checked the level against Headers, so the default case catches a level
        /// that has a header but no plan here.
        /// </summary>
        public static void Run(int level)
        {
            switch (level)
            {
                case 10: Level10(); break;
                case 3: Level3(); break;
                case 18: Level18(); break;
                case 20: Level20(); break;
                case 1: Level1(); break;
                case 19: Level19(); break;
                case 13: Level13(); break;
                default: throw new Exception("no plan for level " + level);
            }
        }
    }
}
