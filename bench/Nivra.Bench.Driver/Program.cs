using System.Globalization;
using System.Numerics;
using Nivra;
using Nivra.Bench.Driver;
using Nivra.Bots;
using Nivra.Content;
using Nivra.Engine;
using Nivra.Engine.Hosting;
using Nivra.Engine.Input;
using Nivra.Engine.Storage;
using Nivra.Engine.UI;
using Nivra.Player;

// Driver bench: a scripted keyboard player (reacting 150 ms late, W A S D and Space only) gets
// into his car at the city's spawn and drives for coins on the real city, offline, for five
// minutes of game time. Prints crashes per minute, the share of time above 80 km/h, drift seconds
// per minute and coins per minute (by the game's own drift scoring), and the load average.
// Options: --seconds N (game time), --reaction S (seconds), --trace (a line every half second and at each crash).
float seconds = Arg("--seconds", 300f);
float reaction = Arg("--reaction", 0.15f);
bool trace = args.Contains("--trace");
const float frame = 1f / 60f;

using var host = new HeadlessHost(frameTime: frame);
host.Runtime.Clock.FixedDeltaTime = 0.01f;
var keys = new ScriptedInput();
host.Runtime.AddSystem(new InputSystem(keys));
var settings = StoredSettings.InMemory();
host.Runtime.AddSystem(new SettingsSystem(settings));
// Nothing answers there: the drift HUD only needs the services' language tables.
host.Runtime.AddSystem(GameServices.Create(host.Runtime, new Uri("http://127.0.0.1:9/")));
var (player, drift) = host.In(() =>
{
    var offline = CityScenes.Build(host.Runtime.Scenes.ActiveScene);
    var hud = PlayerDriftView.Build(new GameObject("DriftCanvas").AddComponent<Canvas>().Transform);
    return (offline, hud);
});
host.RunFor(1f);
player.Drive();
var car = player.Car!;
var start = car.Transform.Position;
var driver = new DriftingDriver(LapRoute.FromSpawn(new Vector2(start.X, start.Z)));
var keyboard = new KeyboardPlayer(keys, driver, reaction);
var tally = new DrivingTally();

int frames = (int)(seconds / frame);
for (int i = 0; i < frames; i++)
{
    keyboard.Play(car, frame);
    host.Step();
    int crashesBefore = tally.Crashes;
    tally.Observe(car, frame);
    if (trace && (i % 30 == 0 || tally.Crashes > crashesBefore))
    {
        var p = car.Transform.Position;
        Console.WriteLine($"{i * frame,6:F1} s  ({p.X,6:F0}, {p.Z,6:F0})  {car.Speed,5:F0} km/h  steer {car.SteerShare,5:F2}  drifting {car.IsDrifting,-5}  {driver.Describe()}  crashes {tally.Crashes}");
    }
}
int coins = StoredSettingKeys.DriftMoney.Value + drift.moneyAmount;
double minutes = tally.Seconds / 60.0;
Console.WriteLine($"driver bench: {tally.Seconds:F0} s of game time from the spawn, reaction {reaction * 1000:F0} ms, {driver.Route.Laps} laps of the ring");
Console.WriteLine($"  crashes per minute       {tally.Crashes / minutes:F2} ({tally.Crashes} hits above 20 km/h)");
Console.WriteLine($"  time above 80 km/h       {tally.FastSeconds / tally.Seconds * 100:F0} %");
Console.WriteLine($"  drift seconds per minute {tally.DriftSeconds / minutes:F1}");
Console.WriteLine($"  coins per minute         {coins / minutes:F1} ({coins} coins)");
Console.WriteLine($"  load average             {File.ReadAllText("/proc/loadavg").Trim()}");
return 0;

float Arg(string name, float fallback)
{
    int at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], CultureInfo.InvariantCulture, out float value) ? value : fallback;
}
