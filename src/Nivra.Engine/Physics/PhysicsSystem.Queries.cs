/*
 * Answers casts and overlaps by passing them to Jitter's dynamic tree. Each query first calls
 * PrepareQuery, which flushes pending changes, normalises the direction and stores the mask,
 * trigger choice and ignored body. Accepts reads those fields to decide on each collider, for
 * casts through the filters and for overlaps directly. Since the fields are shared, one query must
 * finish before another starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Nivra.Engine.Physics;

// Ray, sphere and capsule casts and sphere overlaps against the world as of the last step (plus
// anything built since). The filters are made once; the query's settings sit in fields, so a
// cast allocates nothing. Main thread only.
public sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.SweepCastFilterPost _sweepPost;
    private readonly List<IDynamicTreeProxy> _overlapCandidates = new();
    private int _queryMask;
    private QueryTriggers _queryTriggers;
    /// <summary>
    /// Set back to null when a query ends, so the field does not hold on to a body.
    /// </summary>
    private Rigidbody? _queryIgnore;

    /// <summary>The nearest collider along a ray; colliders that contain the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        // The negated comparison also turns away NaN, for which every comparison is false.
        // PrepareQuery comes last, so bad input returns before any flush.
        if (!(maxDistance > 0f) || !IsFinite(origin) || !PrepareQuery(ref direction, layerMask, triggers, ignore))
            return false;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(origin.ToJitter(), direction.ToJitter(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        _queryIgnore = null;
        if (!found || proxy is not IColliderShape shape)
            return false;
        // The direction has unit length by now, so lambda is the distance: a ray from (0, 5, 0)
        // straight down to a floor at y = 0 gives 5 and the point (0, 0, 0).
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Point = origin + direction * lambda,
            Normal = normal.ToNumerics(),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit point is on the collider touched first.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        hit = default;
        // A radius of zero, below zero or NaN turns the sweep into a plain ray.
        if (!(radius > 0f))
            return Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, ignore);
        if (!(maxDistance > 0f) || !IsFinite(origin) || !PrepareQuery(ref direction, layerMask, triggers, ignore))
            return false;
        var position = origin.ToJitter();
        var sweep = direction.ToJitter();
        bool found = World.DynamicTree.SweepCastSphere(radius, in position, in sweep, Limit(maxDistance), _sweepPre, _sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Sweeps a capsule whose round ends are centred on <paramref name="point1"/> and <paramref name="point2"/>.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultQueryLayers, QueryTriggers triggers = QueryTriggers.Ignore,
        Rigidbody? ignore = null)
    {
        hit = default;
        // Unlike SphereCast, a radius that is not positive counts as a miss, not as a thinner
        // cast.
        if (!(radius > 0f) || !(maxDistance > 0f) || !IsFinite(point1) || !IsFinite(point2)
            || !PrepareQuery(ref direction, layerMask, triggers, ignore))
            return false;
        var axis = point2 - point1;
        // The capsule is described as upright and then turned from Y onto the axis. Points (0, 0,
        // 0) and (2, 0, 0) give half length 1, centre (1, 0, 0) and a turn from Y to X. When the
        // points coincide there is no axis to normalise, so the identity is used.
        float halfLength = axis.Length() * 0.5f;
        var orientation = halfLength > 1e-6f
            ? JQuaternion.CreateFromToRotation(JVector.UnitY, (axis / (2f * halfLength)).ToJitter())
            : JQuaternion.Identity;
        var position = ((point1 + point2) * 0.5f).ToJitter();
        var sweep = direction.ToJitter();
        bool found = World.DynamicTree.SweepCastCapsule(radius, halfLength, in orientation, in position, in sweep, Limit(maxDistance),
            _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda);
        return Finish(found, proxy, pointB, normal, lambda, out hit);
    }

    /// <summary>Adds every collider touching the sphere to <paramref name="results"/> (once each); returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers,
        QueryTriggers triggers = QueryTriggers.Ignore, Rigidbody? ignore = null)
    {
        // Bad input throws here, where the casts return false. A radius of exactly 0 is allowed.
        if (!(radius >= 0f) || !IsFinite(center))
            throw new ArgumentOutOfRangeException(nameof(radius), "the sphere needs a finite centre and a radius of 0 or more");
        // An overlap has no direction; a unit vector is passed only to get through PrepareQuery's
        // length check.
        var unit = Vector3.UnitY;
        if (!PrepareQuery(ref unit, layerMask, triggers, ignore))
            return 0;
        // Entries already in the list are kept and not compared against, so a collider found by an
        // earlier call can be added again.
        int before = results.Count;
        var c = center.ToJitter();
        // The box only gathers candidates. With radius 1, a tiny shape at (0.9, 0.9, 0) from the
        // centre lies in the box but about 1.27 away, and the exact test below drops it.
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        _overlapCandidates.Clear();
        World.DynamicTree.Query(_overlapCandidates, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-4f));
        var identity = JQuaternion.Identity;
        foreach (var proxy in _overlapCandidates)
        {
            if (proxy is not IColliderShape colliderShape || proxy is not RigidBodyShape shape || shape.RigidBody is null)
                continue;
            var collider = colliderShape.Collider;
            // One collider can own many shapes, as a mesh does, so once it is in the results its
            // other shapes skip the exact test.
            if (!Accepts(collider) || ContainsFrom(results, before, collider))
                continue;
            var orientation = shape.RigidBody.Orientation;
            var position = shape.RigidBody.Position;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in orientation, in c, in position))
                results.Add(collider);
        }
        _queryIgnore = null;
        return results.Count - before;
    }

    /// <summary>
    /// Writes the unit direction back to the caller, so (0, -2, 0) becomes (0, -1, 0) and cast
    /// results come out as distances. On false the stored settings are untouched, so callers can
    /// return without clearing them.
    /// </summary>
    private bool PrepareQuery(ref Vector3 direction, int layerMask, QueryTriggers triggers, Rigidbody? ignore)
    {
        EnsureScanned();
        Flush();
        float length = direction.Length();
        // Rejects a zero, NaN or infinite direction, none of which can be normalised.
        if (!(length > 1e-8f) || !float.IsFinite(length))
            return false;
        direction /= length;
        _queryMask = layerMask;
        _queryTriggers = triggers;
        _queryIgnore = ignore;
        return true;
    }

    private bool Finish(bool found, IDynamicTreeProxy? proxy, JVector point, JVector normal, float lambda, out RaycastHit hit)
    {
        _queryIgnore = null;
        hit = default;
        if (!found || proxy is not IColliderShape shape)
            return false;
        // Jitter's sweep normal points from the moving shape into the hit one; ours points back out.
        var n = -normal.ToNumerics();
        // A zero normal stays zero, because normalising it would give NaN.
        hit = new RaycastHit
        {
            Collider = shape.Collider,
            Point = point.ToNumerics(),
            Normal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Zero,
            Distance = lambda,
        };
        return true;
    }

    private bool Accepts(Collider collider)
    {
        // Masking with 31 keeps the shift within the 32 bits of the mask; layer 3 tests the bit
        // with value 8.
        if ((_queryMask & (1 << (collider.GameObject.Layer & 31))) == 0)
            return false;
        if (collider.IsTrigger && _queryTriggers == QueryTriggers.Ignore)
            return false;
        // A static collider has no owner, so ignoring a body never hides it.
        return _queryIgnore is null || collider.Owner != _queryIgnore;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider);

    /// <summary>
    /// Drops hits at distance zero, which is how a collider around the origin is passed over in
    /// favour of one further on.
    /// </summary>
    private static bool RayPost(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is IColliderShape shape && Accepts(shape.Collider);

    /// <summary>
    /// Colliders already touched at the start of a sweep are dropped too; OverlapSphere can find
    /// those.
    /// </summary>
    private static bool SweepPost(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Sweeps are given a finite limit, so an unlimited one stops at 1e9 units.
    /// </summary>
    private static float Limit(float maxDistance) => float.IsPositiveInfinity(maxDistance) ? 1e9f : maxDistance;

    private static bool ContainsFrom(List<Collider> list, int start, Collider collider)
    {
        for (int i = start; i < list.Count; i++)
        {
            if (list[i] == collider)
                return true;
        }
        return false;
    }
}
