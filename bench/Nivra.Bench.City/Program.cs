using System.Diagnostics;
using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;

// City benchmark: the game's whole city with 20 cars (every model, as remote copies: no driver)
// and 20 walking characters dressed in the catalog's clothes, drawn at 1280x720 with no frame cap
// and the physics running. Views: "crowd" circles the cars and characters on the square with all
// of them in view; "street" flies along a street at driving speed and height. Prints frames per
// second, 50th/99th percentile frame times, what was drawn, and the load average.
// Options: --frames N (per view), --cars N, --characters N, --screenshot FILE (crowd view),
// --street-shot FILE (street view), --quality low|medium|high (the settings' graphics quality).
int frames = ArgInt("--frames", 600);
int carCount = ArgInt("--cars", 20);
int characterCount = ArgInt("--characters", 20);
string? screenshot = ArgText("--screenshot");
string? streetShot = ArgText("--street-shot");
string quality = ArgText("--quality") ?? "high";
QualitySettings.SetQualityLevel(quality switch { "low" => QualitySettings.Low, "medium" => QualitySettings.Medium, _ => QualitySettings.High });
const int warmup = 90;

var runtime = new Runtime();
runtime.Clock.TargetFrameRate = 0;
runtime.AddSystem(new PhysicsSystem());
var host = new WindowHost(new WindowOptions { Mute = true, Title = "Nivra city bench", Width = 1280, Height = 720 }, runtime);
var views = new[] { "crowd", "street" };
var times = new List<double>[views.Length];
for (int i = 0; i < views.Length; i++)
    times[i] = new List<double>(frames);
var stats = new (int Drawn, int Calls, long Triangles)[views.Length];
var watch = new Stopwatch();
Camera? camera = null;
Vector3 crowd = default;

host.Opened += h =>
{
    crowd = CrowdScene.Build(carCount, characterCount);
    camera = CrowdScene.AddCamera();
    watch.Start();
};
host.FrameEnded += (h, frame) =>
{
    long total = warmup + frames;
    int view = (int)((frame - 1) / total);
    if ((frame - 1) % total >= warmup)
        times[view].Add(watch.Elapsed.TotalMilliseconds);
    var s = h.Renderer!.Scene.Stats;
    stats[view] = (s.Drawn, s.DrawCalls, s.Triangles);
    watch.Restart();
    if (screenshot is not null && frame == total - 1)
        h.Renderer.RequestScreenshot(screenshot);
    if (streetShot is not null && frame == 2 * total - 1)
        h.Renderer.RequestScreenshot(streetShot);
    int next = (int)(frame / total);
    if (next >= views.Length)
        h.RequestClose();
    else
        CrowdScene.Pose(camera!, views[next], frame % total, crowd);
};

Log.RemoveConsole();
int code = host.Run();
if (code != 0)
{
    Console.Error.WriteLine("city bench: the window could not be opened (run it under xvfb-run)");
    return code;
}
Console.WriteLine($"city bench: the city with {carCount} cars and {characterCount} characters, 1280x720, {quality} quality, {frames} frames per view after {warmup} warm-up frames, {Environment.ProcessorCount} cores");
for (int i = 0; i < views.Length; i++)
{
    var sorted = times[i].OrderBy(t => t).ToArray();
    if (sorted.Length == 0)
        continue;
    double p50 = sorted[(int)(sorted.Length * 0.5)];
    double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
    double fps = sorted.Length / (sorted.Sum() / 1000.0);
    Console.WriteLine($"  {views[i],-7} {fps,6:0.0} fps   p50 {p50,6:0.00} ms   p99 {p99,6:0.00} ms   drawn {stats[i].Drawn} ({stats[i].Triangles / 1000}k triangles) in {stats[i].Calls} calls");
}
Console.WriteLine($"  load average: {File.ReadAllText("/proc/loadavg").Trim()}");
return 0;

string? ArgText(string name) => Array.IndexOf(args, name) is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
