using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Nivra.Backend;
using Nivra.Backend.Logging;

// Standalone backend: flags win over environment variables (NIVRA_BACKEND_URLS, NIVRA_BACKEND_DATA, NIVRA_BACKEND_ADMIN_KEY ...).
BackendOptions? settings;
try
{
    settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
}
catch (BackendStartException e)
{
    Console.Error.WriteLine($"Backend could not start: {e.Message}");
    return 1;
}
if (settings is null)
{
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

// This program's own lines in the service's format, so every line of the process carries its time.
using var logging = LoggerFactory.Create(builder => JsonLines.Add(builder, settings.NodeId));
var log = logging.CreateLogger("backend");
var stop = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

try
{
    await using var server = await BackendServer.StartAsync(settings, stop.Token);
    log.LogInformation("Backend listening on {Address} with data in {DataFolder}", server.BaseAddress, Path.GetFullPath(settings.DataDirectory));
    await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
    log.LogInformation("Backend stopping");
    // For operators and the load generator: how much the server's own collections paused it since start.
    log.LogInformation("garbage collection since start: {Gen0} gen0, {Gen1} gen1, {Gen2} gen2, {PausedMs:F0} ms paused, {AllocatedMiB} MiB allocated",
        GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes() / (1024 * 1024));
    return 0;
}
catch (BackendStartException e)
{
    log.LogCritical("Backend could not start: {Reason}", e.Message);
    return 1;
}
