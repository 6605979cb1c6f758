using Nivra;
using Nivra.Engine.Storage;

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
try
{
    using var profile = ProfileLock.Acquire(ProfilePaths.For(options.Profile));
    await using var services = await GameServiceHost.StartAsync(options, Environment.GetEnvironmentVariable);
    return options.Headless ? HeadlessRun.Run(options, services) : WindowRun.Run(options, services);
}
catch (ServiceStartException ex)
{
    Console.Error.WriteLine($"Nivra: {ex.Message}");
    return ServiceStartException.ExitCode;
}
