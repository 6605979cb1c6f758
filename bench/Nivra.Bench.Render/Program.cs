using System.Diagnostics;
using System.Numerics;
using Nivra.Bench.Render;
using Nivra.Engine;
using Nivra.Engine.Logging;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;

// Render benchmark: a city of about 3,000 renderers (and the UI layer's elements) drawn at
// 1280x720 with no frame cap, first from street level driving along a road, then from above.
// Prints frames per second and the 50th/99th percentile frame times of each view.
// Options: --renderers N, --frames N (per view), --width W --height H, --screenshot FILE (street view).
int renderers = ArgInt("--renderers", 3000);
int frames = ArgInt("--frames", 600);
string? screenshot = Array.IndexOf(args, "--screenshot") is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
const int warmup = 60;

var runtime = new Runtime();
runtime.Clock.TargetFrameRate = 0;
var host = new WindowHost(new WindowOptions { Mute = true, Title = "Nivra render bench", Width = ArgInt("--width", 1280), Height = ArgInt("--height", 720) }, runtime);
var views = new[] { "street", "overview" };
var times = new List<double>[views.Length];
for (int i = 0; i < views.Length; i++)
    times[i] = new List<double>(frames);
var watch = new Stopwatch();
Camera? camera = null;
int built = 0;
int uiElements = 0;
(int Drawn, int Calls, float Prepare, float Submit, long Triangles)[] lastStats = new (int, int, float, float, long)[views.Length];
var submit = new float[views.Length];

host.Opened += h =>
{
    built = CityScene.Build(renderers);
    uiElements = BenchUi.Build();
    camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    camera.FarClip = 600f;
    var sun = new GameObject("Sun").AddComponent<Light>();
    sun.Transform.EulerAngles = new Vector3(-50f, 30f, 0f);
    watch.Start();
};
host.FrameEnded += (h, frame) =>
{
    // Frame numbers count from 1; each view gets its warm-up frames, then the measured ones.
    long total = warmup + frames;
    int view = (int)((frame - 1) / total);
    if ((frame - 1) % total >= warmup)
        times[view].Add(watch.Elapsed.TotalMilliseconds);
    var stats = h.Renderer!.Scene.Stats;
    lastStats[view] = (stats.Drawn, stats.DrawCalls, stats.PrepareMilliseconds, stats.SubmitMilliseconds, stats.Triangles);
    submit[view] = h.Renderer.FrameTimes.Percentile(0.5f);
    watch.Restart();
    if (screenshot is not null && frame == total - 1)
        h.Renderer.RequestScreenshot(screenshot);
    int next = (int)(frame / total);
    if (next >= views.Length)
        h.RequestClose();
    else
        Pose(camera!, views[next], frame % total);
};

Log.RemoveConsole();
int code = host.Run();
if (code != 0)
{
    Console.Error.WriteLine("render bench: the window could not be opened (run it under xvfb-run)");
    return code;
}
Console.WriteLine($"render bench: {built} renderers, {uiElements} UI elements, 1280x720, {frames} frames per view after {warmup} warm-up frames");
for (int i = 0; i < views.Length; i++)
{
    var sorted = times[i].OrderBy(t => t).ToArray();
    if (sorted.Length == 0)
        continue;
    double p50 = sorted[(int)(sorted.Length * 0.5)];
    double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
    double fps = sorted.Length / (sorted.Sum() / 1000.0);
    Console.WriteLine($"  {views[i],-9} {fps,6:0.0} fps   p50 {p50,6:0.00} ms   p99 {p99,6:0.00} ms   drawn {lastStats[i].Drawn} ({lastStats[i].Triangles / 1000}k triangles) in {lastStats[i].Calls} calls, {submit[i]:0.0} ms before present (cull {lastStats[i].Prepare:0.0}, submit {lastStats[i].Submit:0.0})");
}
return 0;

static void Pose(Camera camera, string view, long step)
{
    float t = step / 60f;
    if (view == "street")
    {
        // Driving along a road at 15 m/s, a chase camera's height.
        var at = CityScene.StreetStart + new Vector3(15f * t, 3f, 0f);
        camera.Transform.Position = at;
        camera.Transform.LookAt(at + new Vector3(10f, -0.8f, 0f));
    }
    else
    {
        float angle = t * 0.3f;
        camera.Transform.Position = new Vector3(MathF.Cos(angle) * 180f, 120f, MathF.Sin(angle) * 180f);
        camera.Transform.LookAt(Vector3.Zero);
    }
}

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
