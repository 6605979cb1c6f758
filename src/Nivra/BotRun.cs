using System.Diagnostics;
using System.Runtime.InteropServices;
using Nivra.Bots;
using Nivra.Engine.Logging;
using Nivra.Engine.Storage;

namespace Nivra;

/// <summary>
/// Runs one bot (--bot NAME) or several (--bots N) headless in this process, each a whole game of
/// its own (its own world, profile, guest account and connections), stepped side by side over the
/// cores at 30 frames a second of real time. Each prints its report as one JSON line when it is done; the exit code
/// is 0 when every bot finished without an error.
/// </summary>
public static class BotRun
{
    private const float FrameTime = 1f / 30f;

    public static int Run(LaunchOptions options, GameServiceHost services)
    {
        var names = options.Bot is { } single ? [single] : Enumerable.Range(1, options.Bots ?? 1).Select(i => $"Bot{i}").ToArray();
        float seconds = options.Seconds ?? 120f;
        var bots = new List<(ProfileLock Lock, HeadlessGameClient Client, BotPlayer Player)>();
        bool stopping = false;
        Action<PosixSignalContext> onSignal = context =>
        {
            context.Cancel = true;
            stopping = true;
        };
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, onSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, onSignal);
        // The bots' copy takes the services over when the copy hosting them goes away, as a window's does.
        services.Watch.Start();
        try
        {
            var wall = Stopwatch.StartNew();
            double due = 0;
            int started = 0;
            while (!stopping && (started < names.Length || bots.Any(b => !b.Player.IsDone)))
            {
                // One at a time into the world: bots that all look for a room at once would each open their own.
                if (started < names.Length && (bots.Count == 0 || bots[^1].Player.HasJoinedOrGivenUp))
                    bots.Add(Start(names[started++], options.Profile, seconds, services));
                HeadlessGameClient.StepAll(bots.ConvertAll(b => b.Client));
                due += FrameTime;
                double ahead = due - wall.Elapsed.TotalSeconds;
                if (ahead > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                else
                    due = wall.Elapsed.TotalSeconds;
            }
            foreach (var bot in bots)
                Console.Out.WriteLine(bot.Player.Report.ToJsonLine());
            return bots.All(b => b.Player.IsDone && b.Player.Report.Succeeded) ? 0 : 1;
        }
        finally
        {
            foreach (var bot in bots)
            {
                bot.Client.Dispose();
                bot.Lock.Dispose();
            }
        }
    }

    private static (ProfileLock, HeadlessGameClient, BotPlayer) Start(string name, string runProfile, float seconds, GameServiceHost services)
    {
        var (paths, profileLock) = FreeProfile(name, runProfile);
        var client = new HeadlessGameClient(paths, services.Addresses.Backend, services.Addresses.RoomServer, FrameTime, services.Addresses.BackendFallbacks);
        var player = client.StartBot(name, seconds);
        Log.Info("bot", $"bot {name} starts on profile {paths.Name}");
        return (profileLock, client, player);
    }

    /// <summary>
    /// The bot's own profile, named after the run's (--profile) and the bot; one that another run
    /// holds is passed over for the next free number, so several runs share a data folder side by side.
    /// </summary>
    private static (ProfilePaths, ProfileLock) FreeProfile(string name, string runProfile)
    {
        string baseName = (runProfile == ProfilePaths.DefaultProfile ? "" : runProfile + "-") + "bot-" + name;
        for (int copy = 1; ; copy++)
        {
            var paths = ProfilePaths.For(copy == 1 ? baseName : $"{baseName}-{copy}");
            try
            {
                return (paths, ProfileLock.Acquire(paths));
            }
            catch (ServiceStartException) when (copy < 100)
            {
            }
        }
    }
}
