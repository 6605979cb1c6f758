using Nivra.Backend;

// Standalone backend: flags win over environment variables (NIVRA_BACKEND_URLS, NIVRA_BACKEND_DATA, NIVRA_BACKEND_ADMIN_KEY ...).
var settings = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
if (settings is null)
{
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();

try
{
    await using var server = await BackendServer.StartAsync(settings, stop.Token);
    Console.WriteLine($"Backend listening on {server.BaseAddress} with data in {Path.GetFullPath(settings.DataDirectory)}");
    await Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => { }, TaskScheduler.Default);
    return 0;
}
catch (BackendStartException e)
{
    Console.Error.WriteLine($"Backend could not start: {e.Message}");
    return 1;
}
