using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Nivra.Engine.Logging;

namespace Nivra.Engine.Physics;

// Trigger contacts: after each step every trigger's shapes are tested against what its bounds
// touch, and the pairs found are compared with the previous step's: new ones enter, kept ones
// stay, missing ones exit. A pair needs a rigidbody on at least one side and colliding layers.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Current contacts under the order-free value from Key, so two colliders share one entry
    /// whichever side finds the other.
    /// </summary>
    private readonly Dictionary<long, TriggerPair> _pairs = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<TriggerPair> _entered = new();
    private readonly List<TriggerPair> _stayed = new();
    private readonly List<long> _stale = new();
    private readonly List<TriggerPair> _exited = new();
    private readonly Stack<TriggerPair> _pairPool = new();
    private readonly List<TriggerPair> _ending = new();
    private readonly List<long> _endingKeys = new();
    /// <summary>
    /// True while an EndTriggerPairs call is using the two shared ending lists.
    /// </summary>
    private bool _endingInUse;
    /// <summary>
    /// Number of the current pass. A pair last seen in pass 4 and not found in pass 5 still carries
    /// 4, which marks it as ended.
    /// </summary>
    private int _stamp;

    private void UpdateTriggers()
    {
        _stamp++;
        _entered.Clear();
        _stayed.Clear();
        for (int i = 0; i < _triggers.Count; i++)
            FindTriggerContacts(_triggers[i]);

        _stale.Clear();
        _exited.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.Stamp != _stamp)
            {
                _stale.Add(key);
                _exited.Add(pair);
            }
        }
        foreach (var key in _stale)
            _pairs.Remove(key);
        // Counts drop before any handler runs, so they already match the table if a handler makes
        // a collider leave.
        foreach (var pair in _exited)
        {
            pair.A.TriggerPairCount--;
            pair.B.TriggerPairCount--;
        }

        foreach (var pair in _exited)
            Deliver(pair, TriggerEvent.Exit);
        foreach (var pair in _entered)
            Deliver(pair, TriggerEvent.Enter);
        foreach (var pair in _stayed)
            Deliver(pair, TriggerEvent.Stay);
        // Ended pairs are reused from the next step on, when no list refers to them any more.
        foreach (var pair in _exited)
            Recycle(pair);
    }

    private void FindTriggerContacts(Collider trigger)
    {
        foreach (var shape in trigger.Shapes)
        {
            var box = shape.WorldBoundingBox;
            if (trigger.Owner is null)
            {
                // A static trigger pairs only with bodies, and they are few: its bounds may hold
                // hundreds of the city's static shapes, so the bodies are tested instead of the tree.
                foreach (var body in _bodies)
                {
                    foreach (var otherShape in body.Body!.Shapes)
                    {
                        var otherBox = otherShape.WorldBoundingBox;
                        if (!JBoundingBox.Disjoint(in box, in otherBox) && otherShape is IColliderShape other)
                            Consider(trigger, shape, other.Collider, otherShape);
                    }
                }
                continue;
            }
            _candidates.Clear();
            World.DynamicTree.Query(_candidates, in box);
            foreach (var proxy in _candidates)
            {
                if (proxy is RigidBodyShape otherShape && proxy is IColliderShape other)
                    Consider(trigger, shape, other.Collider, otherShape);
            }
        }
    }

    /// <summary>Notes the pair of a trigger's shape and a candidate when they may pair and overlap: new pairs enter, known ones stay.</summary>
    private void Consider(Collider trigger, RigidBodyShape shape, Collider collider, RigidBodyShape otherShape)
    {
        if (collider == trigger || !MayPair(trigger, collider))
            return;
        long key = Key(trigger, collider);
        if (_pairs.TryGetValue(key, out var existing) && existing.Stamp == _stamp)
            return;
        if (!ShapesOverlap(shape, otherShape))
            return;
        if (existing is not null)
        {
            existing.Stamp = _stamp;
            _stayed.Add(existing);
        }
        else
        {
            var pair = _pairPool.Count > 0 ? _pairPool.Pop() : new TriggerPair();
            pair.A = trigger;
            pair.B = collider;
            pair.Stamp = _stamp;
            _pairs.Add(key, pair);
            trigger.TriggerPairCount++;
            collider.TriggerPairCount++;
            _entered.Add(pair);
        }
    }

    /// <summary>
    /// Refuses pairs with no rigidbody on either side and pairs whose colliders belong to the same
    /// rigidbody.
    /// </summary>
    private bool MayPair(Collider trigger, Collider other)
    {
        if (trigger.Owner is null && other.Owner is null)
            return false;
        if (trigger.Owner is not null && trigger.Owner == other.Owner)
            return false;
        return LayersCollide(trigger.GameObject.Layer, other.GameObject.Layer);
    }

    /// <summary>
    /// Exact test at the bodies' current poses, needed because touching bounding boxes don't prove
    /// that the shapes touch. A shape without a body counts as not overlapping.
    /// </summary>
    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA is null || bodyB is null)
            return false;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>A collider that leaves the world ends its contacts at once, with exits to both sides.</summary>
    private void EndTriggerPairs(Collider collider)
    {
        // The count spares a scan of the whole pair table for colliders without contacts.
        if (collider.TriggerPairCount == 0)
            return;
        // An exit handler may switch off another collider: that nested call gets lists of its own.
        bool nested = _endingInUse;
        _endingInUse = true;
        var ended = nested ? new List<TriggerPair>() : _ending;
        var keys = nested ? new List<long>() : _endingKeys;
        ended.Clear();
        keys.Clear();
        foreach (var (key, pair) in _pairs)
        {
            if (pair.A == collider || pair.B == collider)
            {
                keys.Add(key);
                ended.Add(pair);
            }
        }
        // The pairs leave the table before delivery, so a nested call can't find them and send
        // their exits again.
        foreach (var key in keys)
            _pairs.Remove(key);
        foreach (var pair in ended)
        {
            pair.A.TriggerPairCount--;
            pair.B.TriggerPairCount--;
            // Taken out of this step's lists too, in case the collider left during delivery.
            pair.Stamp = -1;
        }
        try
        {
            foreach (var pair in ended)
                Deliver(pair, TriggerEvent.Exit);
        }
        finally
        {
            // Only the call that took the shared lists releases them; a nested call must not, as
            // the outer loop is still walking them.
            if (!nested)
                _endingInUse = false;
        }
    }

    /// <summary>
    /// Drops the collider references so the pool doesn't keep them alive. Pairs ended by
    /// EndTriggerPairs don't come here, since this step's lists may still hold them.
    /// </summary>
    private void Recycle(TriggerPair pair)
    {
        pair.A = null!;
        pair.B = null!;
        _pairPool.Push(pair);
    }

    private void Deliver(TriggerPair pair, TriggerEvent kind)
    {
        // Skips an enter or stay whose pair was ended by an earlier handler in this pass: its
        // stamp is then -1. Exits pass regardless, as their stamps are out of date by nature.
        if (kind != TriggerEvent.Exit && pair.Stamp != _stamp)
            return;
        DeliverTo(pair.A, pair.B, kind);
        DeliverTo(pair.B, pair.A, kind);
    }

    /// <summary>Calls every live component of the collider's object, and of its body's object when that is another one.</summary>
    private static void DeliverTo(Collider self, Collider other, TriggerEvent kind)
    {
        DeliverToObject(self.GameObject, other, kind);
        var owner = self.Owner;
        if (owner is not null && owner.GameObject != self.GameObject && !owner.GameObject.IsDestroyed)
            DeliverToObject(owner.GameObject, other, kind);
    }

    private static void DeliverToObject(GameObject target, Collider other, TriggerEvent kind)
    {
        // Only the components that handle triggers, each only for the events it handles: the stay
        // event comes every step, and the city's collider objects carry thousands of components.
        foreach (var component in target.TriggerHandlers)
        {
            var traits = component.Traits;
            bool handles = kind switch
            {
                TriggerEvent.Enter => traits.HasTriggerEnter,
                TriggerEvent.Stay => traits.HasTriggerStay,
                _ => traits.HasTriggerExit,
            };
            if (!handles || !component.IsLive)
                continue;
            try
            {
                switch (kind)
                {
                    case TriggerEvent.Enter: component.OnTriggerEnter(other); break;
                    case TriggerEvent.Stay: component.OnTriggerStay(other); break;
                    default: component.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("component", $"{component.GetType().Name}.OnTrigger{kind} on '{target.Name}' threw", ex);
            }
        }
    }

    /// <summary>
    /// Packs the smaller id into the upper 32 bits and the larger into the lower: ids 7 and 3 give
    /// 3 * 2^32 + 7 = 12884901895 in either order. The uint cast stops sign extension from
    /// overwriting the upper half.
    /// </summary>
    private static long Key(Collider a, Collider b)
    {
        int low = Math.Min(a.Id, b.Id);
        int high = Math.Max(a.Id, b.Id);
        return ((long)low << 32) | (uint)high;
    }

    private enum TriggerEvent
    {
        Enter,
        Stay,
        Exit,
    }

    private sealed class TriggerPair
    {
        public Collider A { get; set; } = null!;

        public Collider B { get; set; } = null!;

        /// <summary>
        /// Pass in which the overlap was last confirmed, or -1 once EndTriggerPairs has ended the
        /// pair.
        /// </summary>
        public int Stamp { get; set; }
    }
}
