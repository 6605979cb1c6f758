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
if (options.Headless)
    return HeadlessRun.Run(options);

Console.WriteLine("The game window is not built yet; running headless.");
return HeadlessRun.Run(options);
