/*
 * Ties one triangle, picked by index from a shared TriangleMesh, to its collider, which
 * IColliderShape then exposes.
 */
using Jitter2.Collision.Shapes;

namespace Nivra.Engine.Physics;

/// <summary>One triangle of a mesh collider.</summary>
internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index)
        : base(mesh, index) => Collider = collider;

    public Collider Collider { get; }
}
