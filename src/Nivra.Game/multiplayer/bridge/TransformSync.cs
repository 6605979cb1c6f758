using System.Numerics;
using Nivra.Engine;
using Nivra.Engine.Physics;
using Nivra.Realtime;

namespace Nivra.Multiplayer;

/// <summary>Streams the object's world pose and its velocity (from the frame's movement); remote copies follow without physics of their own.</summary>
public sealed class TransformSync : StateSync
{
    private Vector3 _lastPosition;
    private bool _hasLast;

    protected override ObjectState Capture()
    {
        var position = Transform.Position;
        var velocity = _hasLast && Time.DeltaTime > 0f ? (position - _lastPosition) / Time.DeltaTime : Vector3.Zero;
        _lastPosition = position;
        _hasLast = true;
        return new ObjectState(position, Transform.Rotation, velocity, Vector3.Zero);
    }

    protected override void Show(in ObjectState state)
    {
        // Seated in a car, the seat carries the copy; the owner's stream would only lag behind it.
        if (Transform.Parent is not null)
            return;
        if (GetComponent<Rigidbody>() is { IsKinematic: false } body)
            body.IsKinematic = true;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
    }
}
