using System.Diagnostics;
using System.Runtime.InteropServices;
using Furrow.Engine;

namespace Furrow.Bench;

/// <summary>
/// The simulation benchmark's level played in a plain loop, outside BenchmarkDotNet, for a profiler to
/// watch (`perf record`, `dotnet-trace`) and to see where a game second goes:
/// <c>dotnet run -c Release --project bench/Furrow.Bench -- --sim-loop 11 3000</c>.
/// Prints the main thread's processor time and the wall time per game second, the bytes allocated, the
/// physics stages as Jitter2 times them, and what the physics and the frame lists hold.
/// </summary>
public static class SimulationLoop
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1]) : 11;
        int seconds = args.Length > 2 ? int.Parse(args[2]) : 2000;
        var bench = new LevelSimulationBenchmarks { Level = level };
        bench.Setup();
        var host = bench.Host;
        var physics = host.GetModule<PhysicsWorld>() ?? throw new InvalidOperationException("the level has no physics");
        var jitter = physics.Jitter;
        var stages = new double[jitter.DebugTimings.Length];
        bool measuring = false;
        // The stage times of the step before are complete when the next one starts.
        jitter.PreStep += _ =>
        {
            if (!measuring) return;
            var t = jitter.DebugTimings;
            for (int i = 0; i < stages.Length; i++) stages[i] += t[i];
        };
        for (int i = 0; i < 200; i++) bench.OneGameSecond(); // warm-up: the JIT's tiers settle

        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long allBytes = GC.GetTotalAllocatedBytes(precise: true);
        double cpu = ThreadMilliseconds();
        var wall = Stopwatch.StartNew();
        measuring = true;
        int allocatingSeconds = 0;
        long largest = 0;
        for (int i = 0; i < seconds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bench.OneGameSecond();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spent > 0) { allocatingSeconds++; largest = Math.Max(largest, spent); }
        }
        measuring = false;
        wall.Stop();
        cpu = ThreadMilliseconds() - cpu;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        allBytes = GC.GetTotalAllocatedBytes(precise: true) - allBytes;

        Console.WriteLine($"level {level}, {seconds} game seconds: {cpu / seconds:0.000} ms of processor time per game second ({1000.0 * seconds / cpu:0}x real time), "
            + $"{wall.Elapsed.TotalMilliseconds / seconds:0.000} ms of wall time, {(double)bytes / seconds:0.0} B allocated per game second by the game's thread, {(double)allBytes / seconds:0.0} B by all threads"
            + (allocatingSeconds > 0 ? $" ({allocatingSeconds} game seconds allocated, at most {largest} B)" : ""));
        Console.WriteLine("physics stages (ms per game second, as Jitter2 times them):");
        for (int i = 0; i < stages.Length; i++) Console.WriteLine($"  {(Jitter2.World.Timings)i,-18} {stages[i] / seconds:0.000}");
        var tracker = physics.Contacts;
        Console.WriteLine($"bodies {physics.BodyCount}, Jitter2 bodies {jitter.RigidBodies.Count} ({jitter.RigidBodies.ActiveCount} active), "
            + $"trigger pairs {tracker.TriggerPairCount} ({tracker.ParkedTriggerPairCount} parked), pair table {physics.Pairs.Slots} slots");
        Console.WriteLine($"per-frame lists: Update {host.World.UpdateList.Count}, LateUpdate {host.World.LateList.Count}, FixedUpdate {host.World.FixedList.Count}");
        bench.Cleanup();
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long R0, R1, R2, R3, R4, R5, R6, R7, R8, R9, R10, R11, R12, R13;
    }

    [DllImport("libc", EntryPoint = "getrusage")]
    static extern int GetResourceUsage(int who, out ResourceUsage usage);

    /// <summary>Processor time of the calling thread (Linux), or the process's elsewhere.</summary>
    static double ThreadMilliseconds()
    {
        const int Thread = 1;
        if (OperatingSystem.IsLinux() && GetResourceUsage(Thread, out var u) == 0)
            return (u.UserSeconds + u.SystemSeconds) * 1000.0 + (u.UserMicroseconds + u.SystemMicroseconds) / 1000.0;
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
