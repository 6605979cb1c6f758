using System.Diagnostics;
using System.Numerics;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Characters;
using Nivra.Engine.Logging;
using Nivra.Engine.Physics;
using Nivra.Engine.Raylib;
using Nivra.Engine.Rendering;

// City benchmark: the game's whole city with 20 cars (every model, as remote copies: no driver)
// and 20 walking characters dressed in the catalog's clothes, drawn at 1280x720 with no frame cap
// and the physics running. Views: "crowd" circles the cars and characters on the square with all
// of them in view; "street" flies along a street at driving speed and height. Prints frames per
// second, 50th/99th percentile frame times, what was drawn, and the load average.
// Options: --frames N (per view), --cars N, --characters N, --screenshot FILE (crowd view).
int frames = ArgInt("--frames", 600);
int carCount = ArgInt("--cars", 20);
int characterCount = ArgInt("--characters", 20);
string? screenshot = Array.IndexOf(args, "--screenshot") is int at and >= 0 && at + 1 < args.Length ? args[at + 1] : null;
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
    var city = CityBuilder.Build(runtime.Scenes.ActiveScene);
    CarWheels.Install();
    crowd = city.Spwon.Transform.Position + new Vector3(45f, 0f, 0f);
    var random = new Random(3);
    for (int i = 0; i < carCount; i++)
    {
        var spot = crowd + new Vector3((i % 5 - 2) * 7f, 0f, (i / 5 - 1.5f) * 9f);
        var car = CarModels.Build(CarModels.Shapes[i % CarModels.Shapes.Count].CarId, spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6.28f));
        car.CanControl = false;
    }
    for (int i = 0; i < characterCount; i++)
    {
        var spot = crowd + new Vector3((i % 5 - 2) * 7f + 3.5f, 0f, (i / 5 - 1.5f) * 9f + 2f);
        var character = CharacterModel.Build(spot, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * 6.28f));
        character.GetComponent<ThirdPersonUserControl>()!.Enabled = false;
        var pieces = ClothingCatalog.Pieces;
        CharacterModel.Dress(character, new[] { "T_shirt_5", "Serwal_4", "Shoes_4", pieces[i % 6].ProductName, pieces[6 + i % 5].ProductName });
        character.GetComponent<Animator>()!.SetFloat("Forward", 0.3f + 0.7f * (i % 3) / 2f);
        character.GetComponentInChildren<NameTag>()!.Label!.Content = $"player{i + 1}";
    }
    camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    camera.FarClip = 800f;
    camera.ClearColor = RenderSettings.FogColor;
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
    int next = (int)(frame / total);
    if (next >= views.Length)
        h.RequestClose();
    else
        Pose(camera!, views[next], frame % total, crowd);
};

Log.RemoveConsole();
int code = host.Run();
if (code != 0)
{
    Console.Error.WriteLine("city bench: the window could not be opened (run it under xvfb-run)");
    return code;
}
Console.WriteLine($"city bench: the city with {carCount} cars and {characterCount} characters, 1280x720, {frames} frames per view after {warmup} warm-up frames, {Environment.ProcessorCount} cores");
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

static void Pose(Camera camera, string view, long step, Vector3 crowd)
{
    float t = step / 60f;
    if (view == "crowd")
    {
        // A slow circle round the crowd from a chase camera's height, every car and character in view.
        float angle = t * 0.25f;
        camera.Transform.Position = crowd + new Vector3(MathF.Cos(angle) * 34f, 4.5f, MathF.Sin(angle) * 34f);
        camera.Transform.LookAt(crowd + new Vector3(0f, 0.5f, 0f));
    }
    else
    {
        var at = new Vector3(-CityLayout.RingHalf + 20f + 15f * t, 3f, CityLayout.Line(6) + 3f);
        camera.Transform.Position = at;
        camera.Transform.LookAt(at + new Vector3(10f, -0.8f, 0f));
    }
}

int ArgInt(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
}
