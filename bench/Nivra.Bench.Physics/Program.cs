/*
 * Measures how long one physics step takes in a populated city and how much it allocates. Handlers
 * on the physics world's PreStep and PostStep events time the solver from within, while the main
 * loop times the whole host step around it, so the two figures can be set side by side. A warm-up
 * runs first, the counters are then cleared, and the measured steps follow. The step times are
 * sorted before the percentiles are printed.
 */
using System.Diagnostics;
using System.Numerics;
using Nivra.Bench.Physics;
using Nivra.Engine.Hosting;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;

// Physics step cost of a busy world: 30 driving cars, 30 walking characters and a city of 2,000
// static box colliders. One frame = one 10 ms step, so a frame's cost is the step's cost
// (components' FixedUpdate, the car wheels' casts, the Jitter step, write-back and triggers).
int warmupSteps = Arg(args, "--warmup", 500);
int measuredSteps = Arg(args, "--steps", 3000);

using var host = new HeadlessHost(frameTime: 0.01f);
host.Runtime.Clock.FixedDeltaTime = 0.01f;
var physics = host.Runtime.AddSystem(new PhysicsSystem());
var city = BenchCity.Build(buildings: 2000, cars: 30, characters: 30);
Log.Info("bench", $"built {city.Buildings} buildings, {city.Cars.Count} cars, {city.Characters.Count} characters");

long jitterBytes = 0, jitterStart = 0;
int jitterAllocatingSteps = 0;
double jitterTicks = 0;
long jitterStartTicks = 0;
// PreStep stores the starting byte count and timestamp that PostStep subtracts, so the two
// handlers work as a pair around one world step.
physics.World.PreStep += _ => { jitterStart = GC.GetAllocatedBytesForCurrentThread(); jitterStartTicks = Stopwatch.GetTimestamp(); };
physics.World.PostStep += _ =>
{
    jitterTicks += Stopwatch.GetTimestamp() - jitterStartTicks;
    long stepBytes = GC.GetAllocatedBytesForCurrentThread() - jitterStart;
    jitterBytes += stepBytes;
    if (stepBytes > 0)
        jitterAllocatingSteps++;
};

host.Step(warmupSteps);
// The handlers have been adding up since the first warm-up step, so their totals are cleared here
// to cover the same steps as the loop below.
jitterBytes = 0;
jitterTicks = 0;
jitterAllocatingSteps = 0;
int allocatingSteps = 0;
var times = new double[measuredSteps];
long allocated = 0;
int gcBefore = GC.CollectionCount(0);
for (int i = 0; i < measuredSteps; i++)
{
    // The counter covers this thread alone, so work done on other threads would not show in the
    // allocation figures.
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    long start = Stopwatch.GetTimestamp();
    host.Step();
    times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    long stepAllocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
    allocated += stepAllocated;
    if (stepAllocated > 0)
        allocatingSteps++;
}
int gcs = GC.CollectionCount(0) - gcBefore;
Array.Sort(times);

double Percentile(double p) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(p * times.Length) - 1)];
float averageSpeed = city.Cars.Average(c => c.Speed);
Console.WriteLine($"physics step, {city.Cars.Count} driving cars, {city.Characters.Count} walking characters, {city.Buildings} static colliders");
Console.WriteLine($"  steps measured      {measuredSteps} (after {warmupSteps} warm-up), single-threaded");
Console.WriteLine($"  median              {Percentile(0.5):F0} us per step");
Console.WriteLine($"  99th percentile     {Percentile(0.99):F0} us per step");
Console.WriteLine($"  max                 {times[^1]:F0} us per step");
Console.WriteLine($"  of which Jitter     {jitterTicks / measuredSteps / Stopwatch.Frequency * 1e6:F0} us per step (World.Step alone, mean)");
Console.WriteLine($"  allocations         {allocated / (double)measuredSteps:F1} bytes per step ({jitterBytes / (double)measuredSteps:F1} inside World.Step); {gcs} gen-0 collections");
Console.WriteLine($"  allocating steps    {allocatingSteps} of {measuredSteps} ({jitterAllocatingSteps} allocating inside World.Step)");
// The streets run towards -Z, so the smallest z belongs to the car that got farthest; a low y
// would reveal a car that fell through the ground.
Console.WriteLine($"  cars' mean speed    {averageSpeed:F0} km/h; lowest car at y {city.Cars.Min(c => c.Transform.Position.Y):F2} m; farthest at z {city.Cars.Min(c => c.Transform.Position.Z):F0} m");
return 0;

// Returns the integer after the named option, or the fallback when the option is absent, comes
// last or is followed by something that is not an integer.
static int Arg(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int value) ? value : fallback;
}
