/*
 * Measures how many headless game clients one room server and one backend can carry, and what that
 * costs in latency, CPU and memory. Clients are added one by one and stepped together, then warmed
 * up at the paced frame rate, and counters are read before and after the measured window so that
 * only their differences are reported. A BackendProbe samples the backend on its own task
 * meanwhile.
 */
using System.Diagnostics;
using System.Globalization;
using Nivra.Bench.Bots;
using Nivra.Bots;
using Nivra.Engine.Storage;
using Nivra.Multiplayer;
using Nivra.Platform;
using Nivra.Realtime.Server;
using BackendProcess = Nivra.Bench.Backend.ServerProcess;
using RoomsProcess = Nivra.Bench.Realtime.ServerProcess;

// Real game clients as load: N bots (each a whole headless game with its own world, guest account
// and connections) in rooms of up to six against one room server and one backend, each in a
// process of its own. Bots join one at a time; adding stops early when the machine runs low on
// memory. Then every bot's loop is stepped at 30 frames a second for the measured window, the
// bots side by side over the cores.
int bots = Arg("--bots", 200);
int seconds = Arg("--seconds", 60);
const float FrameTime = 1f / 30f;
// 4 GiB in bytes; shifting right by 30 turns it back into the 4 shown in the message.
const long MinimumFreeBytes = 4L << 30;

var folder = Path.Combine(Path.GetTempPath(), "nivra-bench-bots-" + Guid.NewGuid().ToString("N"));
// The three are disposed in reverse order, so the probe stops calling before the backend is shut
// down.
await using var backend = await BackendProcess.StartAsync(Path.Combine(folder, "backend"));
using var rooms = await RoomsProcess.StartAsync(MultiplayerBridge.ApplicationId, MultiplayerBridge.ApplicationVersion);
await using var probe = new BackendProbe(backend.BaseAddress);
await probe.StartAsync();
var roomAddress = new RoomServerAddress("127.0.0.1", rooms.TcpPort, rooms.UdpPort);
Console.WriteLine($"bot bench: up to {bots} bots, {seconds} s measured; backend {backend.BaseAddress}, rooms {rooms.TcpPort}/{rooms.UdpPort}");

var clients = new List<HeadlessGameClient>();
var arrival = Stopwatch.StartNew();
string? stoppedBecause = null;
try
{
    // Bots enter one at a time (as BotRun does), so they fill rooms instead of each opening one.
    while (clients.Count < bots)
    {
        // Checked before each bot, so the run goes on with those already in.
        if (AvailableMemory() < MinimumFreeBytes)
        {
            stoppedBecause = $"less than {MinimumFreeBytes >> 30} GB of memory left";
            break;
        }
        var name = $"Bench{clients.Count + 1}";
        var client = new HeadlessGameClient(ProfilePaths.For(name, Path.Combine(folder, "profiles")), backend.BaseAddress, roomAddress, FrameTime);
        client.StartBot(name, seconds + 600);
        clients.Add(client);
        // Every client is stepped while the new one joins, so earlier bots keep playing. After 60
        // s the next bot is added anyway, and the slow one stays in the list.
        var limit = Stopwatch.StartNew();
        while (!client.Bot!.HasJoinedOrGivenUp && limit.Elapsed < TimeSpan.FromSeconds(60))
            StepAll(clients);
        if ((clients.Count % 10) == 0)
            Console.WriteLine($"  {clients.Count} bots in after {arrival.Elapsed.TotalSeconds:F0} s");
    }
    Console.WriteLine($"  {clients.Count} bots in after {arrival.Elapsed.TotalSeconds:F0} s{(stoppedBecause is null ? "" : $" (stopped adding: {stoppedBecause})")}");

    // Joining steps the bots without pacing; these five seconds let them settle at the paced rate
    // before the baselines are read.
    for (var warm = Stopwatch.StartNew(); warm.Elapsed < TimeSpan.FromSeconds(5);)
        PacedStep(clients, warm);

    var self = Process.GetCurrentProcess();
    var cpu0 = (Bots: self.TotalProcessorTime, Rooms: rooms.CpuTime, Backend: backend.CpuTime);
    var trace0 = rooms.Trace;
    var probe0 = probe.Snapshot();
    long frames0 = clients.Sum(c => c.Host.FramesRun);
    long peakBots = 0, peakRooms = 0;
    var window = Stopwatch.StartNew();
    while (window.Elapsed < TimeSpan.FromSeconds(seconds))
    {
        PacedStep(clients, window);
        // Samples memory in the first 40 ms of each second. Frames are about 33 ms apart, so at
        // the target rate at least one falls in that span.
        if (window.ElapsedMilliseconds % 1000 < 40)
        {
            self.Refresh();
            peakBots = Math.Max(peakBots, self.WorkingSet64);
            peakRooms = Math.Max(peakRooms, rooms.WorkingSetBytes);
        }
    }
    // Fixed before the pause below, so the pause does not lower the frame rate.
    double elapsed = window.Elapsed.TotalSeconds;
    self.Refresh();
    await Task.Delay(1100);
    var trace = rooms.Trace.Since(trace0);
    var backendLatency = probe.Snapshot().Since(probe0);
    // Frames per bot per second: 360,000 frames from 200 bots in 60 s give 30.
    double framesPerBot = (clients.Sum(c => c.Host.FramesRun) - frames0) / (double)clients.Count / elapsed;
    int inRooms = clients.Count(c => c.Bot!.Report.Room.Length > 0);
    int failed = clients.Count(c => c.Bot!.Report.Errors.Count > 0);
    string load = File.ReadAllText("/proc/loadavg").Split(' ').Take(3).Aggregate((a, b) => $"{a} {b}");

    Console.WriteLine($"bots: {clients.Count} ({inRooms} in rooms, {failed} with errors), each loop at {framesPerBot:F1} frames/s (target 30)");
    // The p50 is the sum of the three stages' medians, which is not the median of the whole path.
    Console.WriteLine($"room server state latency p99: in {trace.Inbound.PercentileMs(0.99):F2} ms, queued {trace.Queued.PercentileMs(0.99):F2} ms, out {trace.Outbound.PercentileMs(0.99):F2} ms (p50 {trace.Inbound.PercentileMs(0.5) + trace.Queued.PercentileMs(0.5) + trace.Outbound.PercentileMs(0.5):F2} ms summed)");
    Console.WriteLine($"backend p99 (probe, {backendLatency.Count} calls, {probe.Failures} failed): {backendLatency.PercentileMs(0.99):F1} ms (p50 {backendLatency.PercentileMs(0.5):F1} ms)");
    Console.WriteLine($"cpu: bots process {Percent(self.TotalProcessorTime - cpu0.Bots)}, room server {Percent(rooms.CpuTime - cpu0.Rooms)}, backend {Percent(backend.CpuTime - cpu0.Backend)} (100% = one core)");
    // The divisor is at least 1, since low memory can stop the run before the first bot.
    Console.WriteLine($"memory: bots process {Mb(peakBots)} ({Mb(peakBots / Math.Max(clients.Count, 1))} per bot), room server {Mb(peakRooms)}, backend {Mb(backend.PeakWorkingSetBytes)}");
    Console.WriteLine($"load average: {load}; {Environment.ProcessorCount} cores");

    // 90 s of CPU time in a 60 s window prints as 150%.
    string Percent(TimeSpan cpu) => $"{cpu.TotalSeconds / elapsed * 100:F0}%";
}
finally
{
    foreach (var client in clients)
        client.Dispose();
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}
return 0;

// Used while bots join: no frame pacing, only a 1 ms sleep between steps. The call inside goes to
// the client class's static method, not back to this function.
static void StepAll(List<HeadlessGameClient> clients)
{
    HeadlessGameClient.StepAll(clients);
    Thread.Sleep(1);
}

// One frame of every bot, then wait for the next frame's time (a late frame is not made up).
static void PacedStep(List<HeadlessGameClient> clients, Stopwatch clock)
{
    // Due time counts from this frame's start, not from the previous due time. A 20 ms step sleeps
    // about 13 ms; a 40 ms step does not sleep, and the next frame gets a full interval again.
    double due = clock.Elapsed.TotalSeconds + FrameTime;
    HeadlessGameClient.StepAll(clients);
    double ahead = due - clock.Elapsed.TotalSeconds;
    if (ahead > 0)
        Thread.Sleep(TimeSpan.FromSeconds(ahead));
}

// Reads the kernel's figure in kB and returns bytes. If the entry is missing, the result is the
// largest long, so the memory check never stops the run.
static long AvailableMemory()
{
    foreach (var line in File.ReadLines("/proc/meminfo"))
    {
        if (line.StartsWith("MemAvailable:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    }
    return long.MaxValue;
}

static string Mb(long bytes) => $"{bytes / 1024.0 / 1024.0:F0} MB";

// Takes the value after the first occurrence of the name. A missing name, a name at the end or a
// value that is not an integer gives the fallback: `--bots x` means 200.
int Arg(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
