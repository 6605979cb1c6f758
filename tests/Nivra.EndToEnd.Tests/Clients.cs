namespace Nivra.EndToEnd.Tests;

/// <summary>Steps several clients together, frame by frame, until a condition holds or the wall-clock limit passes.</summary>
internal static class Clients
{
    public static async Task UntilAsync(string what, Func<bool> condition, TimeSpan limit, params GameClient[] clients)
    {
        var deadline = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out waiting until {what}");
            foreach (var client in clients)
                client.Step();
            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Steps the clients for <paramref name="time"/> of wall-clock time at the frame rate they are
    /// made for, so game time keeps pace with the network as it does for players.
    /// </summary>
    public static async Task RunInRealTimeAsync(TimeSpan time, params GameClient[] clients)
    {
        var start = DateTime.UtcNow;
        double frameSeconds = clients[0].Host.FrameTime;
        for (int frame = 1; DateTime.UtcNow - start < time; frame++)
        {
            foreach (var client in clients)
                client.Step();
            var due = start + TimeSpan.FromSeconds(frame * frameSeconds);
            var wait = due - DateTime.UtcNow;
            if (wait > TimeSpan.Zero)
                await Task.Delay(wait);
        }
    }

    public static Task UntilAsync(string what, Func<bool> condition, params GameClient[] clients) =>
        UntilAsync(what, condition, TimeSpan.FromSeconds(60), clients);
}
