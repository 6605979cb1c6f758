using Nivra.Bench.Backend;

// Load generator: guests log in, then buy, credit and save concurrently for a bounded time. Loopback only.
var settings = BenchSettings.Parse(args);
if (settings is null)
{
    Console.Error.WriteLine(BenchSettings.Usage);
    return 2;
}
return await LoadRun.RunAsync(settings);
