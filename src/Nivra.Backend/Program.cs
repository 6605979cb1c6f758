/*
 * Runs the backend as its own process: it parses the settings, starts the server and then sleeps
 * until SIGINT or SIGTERM cancels the shared token source. The exit code tells the outcome: 0
 * after a signalled stop, 1 when the start throws BackendStartException, 2 when the settings do
 * not parse.
 */
using System.Runtime.InteropServices;
using Nivra.Backend;

// Standalone backend: flags win over environment variables (NIVRA_BACKEND_URLS, NIVRA_BACKEND_DATA, NIVRA_BACKEND_ADMIN_KEY ...).
var settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (settings is null)
{
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

var stop = new CancellationTokenSource();
void Stop(PosixSignalContext context)
{
    // Suppresses the signal's default action, which would end the process before the server is
    // disposed.
    context.Cancel = true;
    stop.Cancel();
}
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

try
{
    await using var server = await BackendServer.StartAsync(settings, stop.Token);
    Console.WriteLine($"Backend listening on {server.BaseAddress} with data in {Path.GetFullPath(settings.DataDirectory)}");
    // The empty continuation absorbs the cancellation, so the await ends normally instead of
    // throwing past the lines below.
    await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
    Console.WriteLine("Backend stopping");
    // For operators and the load generator: how much the server's own collections paused it since start.
    Console.WriteLine($"garbage collection since start: {GC.CollectionCount(0)} gen0, {GC.CollectionCount(1)} gen1, {GC.CollectionCount(2)} gen2, " +
        $"{GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms paused, {GC.GetTotalAllocatedBytes() / (1024 * 1024)} MiB allocated");
    return 0;
}
catch (BackendStartException e)
{
    Console.Error.WriteLine($"Backend could not start: {e.Message}");
    return 1;
}
