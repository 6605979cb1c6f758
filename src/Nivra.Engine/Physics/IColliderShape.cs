namespace Nivra.Engine.Physics;

/// <summary>A Jitter shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
