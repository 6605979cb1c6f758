using Nivra.Passes;

namespace Nivra.Realtime.Tests;

/// <summary>One room key for a test class's servers, and the passes the backend would sign with it.</summary>
internal static class TestPasses
{
    public static readonly byte[] Key = Convert.FromBase64String(RoomPasses.NewKey());
    public static readonly RoomPasses Signer = new(Key);

    public static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public static string Token(string id, string name, long lifetimeMs = 60_000) => Signer.Issue(new RoomToken(id, name, Now + lifetimeMs));
}
