using Nivra.Engine;
using Nivra.Multiplayer;
using Nivra.Vehicles;

namespace Nivra;

/// <summary>Whether what entered a trigger belongs to the local player: his walking character or his car.</summary>
public static class LocalPlayerObjects
{
    /// <summary>The local player's own character (tag "character", its network view his).</summary>
    public static bool IsLocalCharacter(GameObject entering) =>
        entering.CompareTag("character") && entering.GetComponentInParent<NetworkView>() is { IsMine: true };

    /// <summary>A part of the local player's own car (tag "Car", the car's network view his).</summary>
    public static bool IsLocalCar(GameObject entering) =>
        entering.CompareTag("Car") && entering.GetComponentInParent<CarController>()?.GetComponent<NetworkView>() is { IsMine: true };
}
