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
return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
