/*
 * Drives several headless clients together from one test, a frame for each client in turn.
 * UntilAsync is the core: RunForAsync is the same wait with the clock as its condition, and
 * InRoomAsync is a chain of such waits from connecting to a complete player list. Only the clients
 * passed to a wait get frames from it, so pass every client whose reaction the condition depends
 * on.
 */
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>Steps several game clients together until a condition holds, with a bounded wall-clock wait.</summary>
internal static class NetClients
{
    /// <summary>
    /// Limits one wait, not a whole test: each stage of InRoomAsync starts a new deadline.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    public static async Task UntilAsync(string what, Func<bool> condition, params NetClient[] clients)
    {
        var deadline = DateTime.UtcNow + Timeout;
        // Tested before the deadline, so a condition met in the last round of steps still passes.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"timed out waiting until {what}");
            foreach (var client in clients)
                client.Host.Step();
            await Task.Delay(1);
        }
    }

    /// <summary>Steps the clients for about <paramref name="seconds"/> of wall-clock time.</summary>
    public static async Task RunForAsync(double seconds, params NetClient[] clients)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        // Works only for spans under Timeout; a longer one throws before its end is reached.
        await UntilAsync($"{seconds} s passed", () => DateTime.UtcNow >= end, clients);
    }

    /// <summary>The first client creates the room, the others join it.</summary>
    public static async Task InRoomAsync(string room, params NetClient[] clients)
    {
        foreach (var client in clients)
            client.In(() => client.Bridge.Connect(TransportKind.Tcp));
        await UntilAsync("every client reaches the master", () => clients.All(c => c.Bridge.State == ClientState.ConnectedToMaster), clients);
        clients[0].In(() => clients[0].Bridge.CreateRoom(room, new RoomOptions { MaxPlayers = 6 }));
        await UntilAsync("the room is created", () => clients[0].Bridge.InRoom, clients);
        foreach (var client in clients.Skip(1))
        {
            client.In(() => client.Bridge.JoinRoom(room));
            await UntilAsync($"{client.Bridge.NickName} joins", () => client.Bridge.InRoom, clients);
        }
        // InRoom speaks only for the client itself; the earlier ones learn of a later joiner
        // through their own updates.
        await UntilAsync("every client sees every player", () => clients.All(c => c.Bridge.PlayerList.Count == clients.Length), clients);
    }
}
