using Nivra;

if (!LaunchOptions.TryParse(args, out var options, out var error))
{
    Console.Error.WriteLine($"Nivra: {error}");
    Console.Error.WriteLine(LaunchOptions.Usage);
    return LaunchOptions.UsageExitCode;
}
if (options.ShowHelp)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}
if (options.Language is not null)
    Environment.SetEnvironmentVariable(GameLanguage.Variable, options.Language);
if (options.NoAds)
    Environment.SetEnvironmentVariable(GameAdverts.Variable, "off");
await using var backend = await GameBackend.StartAsync(new GameOptions().VersionCode, Environment.GetEnvironmentVariable);
return options.Headless ? HeadlessRun.Run(options, backend.Address) : WindowRun.Run(options, backend.Address);
