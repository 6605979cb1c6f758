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
// Bots do not watch adverts: nobody would close them.
if (options.NoAds || options.IsBotRun)
    Environment.SetEnvironmentVariable(GameAdverts.Variable, "off");
try
{
    // Bots lock their own profiles.
    using var profile = options.IsBotRun ? null : ProfileLock.Acquire(ProfilePaths.For(options.Profile));
    await using var services = await GameServiceHost.StartAsync(options, Environment.GetEnvironmentVariable);
    if (options.IsBotRun)
        return BotRun.Run(options, services);
    return options.Headless ? HeadlessRun.Run(options, services) : WindowRun.Run(options, services);
}
catch (ServiceStartException ex)
{
    Console.Error.WriteLine($"Nivra: {ex.Message}");
    // Started from a desktop icon there is no terminal to read: the window says it too.
    if (!options.Headless && !options.IsBotRun && options is { Screenshot: null, Frames: null, Seconds: null })
        StartFailureWindow.Show(ex.Message);
    return ServiceStartException.ExitCode;
}
