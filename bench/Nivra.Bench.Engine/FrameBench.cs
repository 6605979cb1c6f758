/*
 * Times a synthetic scene frame by frame and reports the median, the 99th percentile, the bytes
 * allocated and the fixed steps taken. Run creates the host, feeds it scripted input, has Build
 * fill the world, and steps through a warm-up. It then makes two passes of the same length, the
 * first for time and the second for allocation. The movers returned by Build link the scene to the
 * result, since their step counters show how many fixed steps a frame carried.
 */
using System.Diagnostics;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;

namespace Nivra.Bench.Engine;

/// <summary>Builds a world of 5,000 objects in a headless host and measures whole frames.</summary>
public static class FrameBench
{
    private const int Roots = 1000;
    private const int ChildrenPerRoot = 4;
    private const int FixedStepObjects = 200;
    private const int TimerObjects = 100;
    private const int WarmupFrames = 1000;

    public static Result Run(string name, int frames, bool timers)
    {
        // The host must exist before Build runs, and the input system joins its runtime before the
        // first step.
        using var host = new HeadlessHost(frameTime: 1f / 30f);
        // A player holding the throttle and moving the mouse, as in a drive.
        var input = new ScriptedInput();
        input.Press(Key.W);
        input.Press(MouseButton.Left);
        host.Runtime.AddSystem(new InputSystem(input));
        var movers = Build(timers);
        host.Step(WarmupFrames);

        long fixedBefore = movers.Sum(m => m.Steps);
        var ticks = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - start;
        }
        // Averages the steps gained per mover and per frame. With 1/30 s frames and a 0.01 s fixed
        // step this comes to about 3.33, so a frame carries three or four fixed steps.
        double fixedPerFrame = (movers.Sum(m => m.Steps) - fixedBefore) / (double)FixedStepObjects / frames;

        // Allocations in a separate steady run, so the timing array above is not counted.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        Array.Sort(ticks);
        // The sorted array is read by index: 3000 frames give entries 1500 and 2970. At least one
        // frame is needed, or there is no entry to read.
        return new Result(name, Micros(ticks[frames / 2]), Micros(ticks[(int)(frames * 0.99)]), allocated / (double)frames, fixedPerFrame);
    }

    private static List<FixedMover> Build(bool timers)
    {
        var movers = new List<FixedMover>();
        int timerCount = 0;
        for (int r = 0; r < Roots; r++)
        {
            var root = new GameObject($"root{r}");
            // Lays the roots out in rows of 40: root 85 lands at x 5, z 2 by remainder and integer
            // division.
            root.Transform.Position = new Vector3(r % 40, 0, r / 40);
            root.AddComponent<Spinner>();
            if (timers && timerCount < TimerObjects)
            {
                root.AddComponent<Ticker>();
                timerCount++;
            }
            for (int c = 0; c < ChildrenPerRoot; c++)
            {
                var child = new GameObject($"part{c}");
                child.Transform.SetParent(root.Transform, worldPositionStays: false);
                child.Transform.LocalPosition = new Vector3(0, c, 0);
                // The first child of a root gets a mover until 200 exist, so the list length
                // equals the divisor used for fixed steps per frame.
                if (c == 0 && movers.Count < FixedStepObjects)
                    movers.Add(child.AddComponent<FixedMover>());
            }
        }
        return movers;
    }

    private static double Micros(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;

    public readonly record struct Result(string Name, double MedianMicros, double P99Micros, double BytesPerFrame, double FixedStepsPerFrame)
    {
        public override string ToString() =>
            $"{Name}: median {MedianMicros:0.0} us/frame, p99 {P99Micros:0.0} us/frame, " +
            $"{BytesPerFrame:0.#} bytes allocated/frame, {FixedStepsPerFrame:0.00} fixed steps/frame";
    }
}
