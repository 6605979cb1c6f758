/*
 * Logs callbacks and remote calls in the order they arrive, so a test can attach it to an object,
 * act on another client and compare the lists afterwards.
 */
using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.Realtime;

namespace Nivra.Game.Tests.Multiplayer;

/// <summary>Records what the bridge delivers to one object's components.</summary>
internal sealed class NetProbe : Component, IInstantiateCallback, INetworkCallbacks
{
    public List<InstantiateInfo> Instantiated { get; } = [];

    public List<(int Actor, string[] Keys)> PropertyUpdates { get; } = [];

    public List<(int Times, int Sender)> Honks { get; } = [];

    public List<int> LeftPlayers { get; } = [];

    /// <summary>
    /// Stays 0 until Explode runs, so a test can show that a call to the unmarked method was
    /// refused.
    /// </summary>
    public int Unmarked { get; private set; }

    public void OnPhotonInstantiate(InstantiateInfo info) => Instantiated.Add(info);

    /// <summary>
    /// Copies the keys into an array of strings at once, so the record doesn't depend on the table
    /// later.
    /// </summary>
    public void OnPlayerPropertiesUpdate(NetPlayer targetPlayer, PropertyTable changedProps) =>
        PropertyUpdates.Add((targetPlayer.ActorNumber, changedProps.Keys.Select(k => k.ToString()!).ToArray()));

    public void OnPlayerLeftRoom(NetPlayer otherPlayer) => LeftPlayers.Add(otherPlayer.ActorNumber);

    [RemoteCallable]
    public void Honk(int times, RemoteCallInfo info) => Honks.Add((times, info.SenderActor));

    /// <summary>Public but not marked: the network must never reach it.</summary>
    public void Explode() => Unmarked++;
}
