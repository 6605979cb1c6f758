using Rl = Raylib_cs.Raylib;
using System.Diagnostics;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Raylib;
using Nivra.Engine.Raylib.Rendering;
using Nivra.Engine.Rendering;

// The ceiling for the city bench: the same scene and camera paths at 1280x720, but drawn by a
// loop of its own with no engine frame (no physics, animation, UI or scripts): each frame culls
// the frozen renderers the way the renderer does (view, fog, low detail) and draws the same
// batches with the same shader, the same order and the same flush slices. What it reaches is
// the most this driver gives for these triangles; the city bench's figure is set against it.
// Options: --frames N (per view), --cars N, --characters N.
int frames = ArgInt("--frames", 600);
int carCount = ArgInt("--cars", 20);
int characterCount = ArgInt("--characters", 20);
const int warmup = 90;
var views = new[] { "crowd", "street" };
var results = new List<string>();

var runtime = new Runtime();
runtime.Clock.TargetFrameRate = 0;
var host = new WindowHost(new WindowOptions { Mute = true, Title = "Nivra draw ceiling", Width = 1280, Height = 720 }, runtime);
host.Opened += h =>
{
    var crowd = CrowdScene.Build(carCount, characterCount);
    var camera = CrowdScene.AddCamera();
    var scene = new FrozenScene(runtime);
    for (int v = 0; v < views.Length; v++)
    {
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            CrowdScene.Pose(camera, views[v], frame, crowd);
            watch.Restart();
            Rl.BeginDrawing();
            var (calls, triangles) = scene.Draw(camera, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Rl.EndDrawing();
            if (frame >= warmup)
                times.Add(watch.Elapsed.TotalMilliseconds);
            if (frame == warmup + frames - 1)
                results.Add(Summary(views[v], times, $"{triangles / 1000}k triangles in {calls} calls"));
        }
    }
    scene.Dispose();
    h.RequestClose();
};

Log.RemoveConsole();
int code = host.Run();
if (code != 0)
{
    Console.Error.WriteLine("draw ceiling: the window could not be opened (run it under xvfb-run)");
    return code;
}
Console.WriteLine($"draw ceiling: the city bench's scene drawn with no engine frame, 1280x720, {frames} frames per view after {warmup} warm-up frames, {Environment.ProcessorCount} cores");
foreach (var line in results)
    Console.WriteLine(line);
Console.WriteLine($"  load average: {File.ReadAllText("/proc/loadavg").Trim()}");
return 0;

static string Summary(string view, List<double> times, string drawn)
{
    var sorted = times.OrderBy(t => t).ToArray();
    double fps = sorted.Length / (sorted.Sum() / 1000.0);
    return $"  {view,-7} {fps,6:0.0} fps   p50 {sorted[sorted.Length / 2],6:0.00} ms   p99 {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))],6:0.00} ms   {drawn}";
}

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
