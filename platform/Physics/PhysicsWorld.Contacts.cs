using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Runner.Platform;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Collisions have no stay kind: a solid pair is told only when it begins and when it ends.
    /// </summary>
    private enum MessageKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    /// <summary>One contact message for both sides of a pair, with the body objects as they were when it was seen.</summary>
    private struct Message
    {
        public MessageKind Kind;
        public Collider A, B;
        /// <summary>
        /// Null for a static collider. Kept from the moment of the event, because a collider's
        /// Owner may have changed by the time the message is delivered.
        /// </summary>
        public SceneObject? ABody, BBody;
        public Vec3 Point, Normal, RelativeVelocity;
    }

    /// <summary>
    /// Keeps A and B in the order they were first seen, so later stay and exit messages name the
    /// sides as the enter did. Seen is the step that last confirmed the pair.
    /// </summary>
    private struct Pair
    {
        public Collider A, B;
        public long Seen;
    }

    private readonly PairFilter _filter;
    private readonly HashSet<long> _ignored = new();
    private readonly Dictionary<long, Pair> _triggerPairs = new();
    private readonly Dictionary<long, Pair> _collisionPairs = new();
    private readonly List<long> _keyScratch = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    /// <summary>
    /// Two lists that swap roles at each delivery: one collects exits while the other is being
    /// sent.
    /// </summary>
    private List<Message> _removalExits = new();
    private List<Message> _removalExitsDelivering = new();
    private readonly List<Message> _triggerEnters = new(), _triggerStays = new(), _triggerExits = new();
    private readonly List<Message> _collisionMessages = new();

    /// <summary>
    /// True when PairFilter could reject something; with no triggers, no ignored pairs and a full
    /// matrix it would let every pair through.
    /// </summary>
    private bool NeedsPairFilter => _triggers.Count > 0 || _ignored.Count > 0 || !LayerMatrix.AllCollide;

    /// <summary>
    /// The smaller id goes in the high half, so both argument orders give one key: ids 3 and 7 make
    /// 3 * 2^32 + 7 = 12884901895 either way. The uint cast keeps the low half from spreading a
    /// sign into the high one.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    // ---- ignoring pairs ----

    /// <summary>Stops (or, with ignore false, resumes) contacts and trigger reports between two colliders.</summary>
    public void IgnorePair(Collider a, Collider b, bool ignore = true)
    {
        if (a == b) return;
        // Id 0 means none was given yet. Numbering here lets a pair be ignored before its
        // colliders have one, as two zeros would make the same key for unrelated pairs.
        if (a.Id == 0) a.Id = ++_nextColliderId;
        if (b.Id == 0) b.Id = ++_nextColliderId;
        var key = Key(a, b);
        if (!ignore)
        {
            _ignored.Remove(key);
            return;
        }
        if (!_ignored.Add(key)) return;
        // The pair leaves the dictionary before its arbiter goes, so an end reported for that
        // arbiter finds nothing in OnEndCollide and the exit is told once. A trigger pair needs no
        // work here: the next DetectTriggers no longer confirms it and sends its exit.
        if (_collisionPairs.Remove(key, out var pair))
        {
            QueueExit(pair, MessageKind.CollisionExit);
            RemoveArbiter(a, b);
        }
        else
        {
            RemoveArbiter(a, b);
        }
    }

    public bool IsIgnored(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && _ignored.Contains(Key(a, b));

    private void RemoveArbiter(Collider a, Collider b)
    {
        // A collider without a shape has no arbiter to remove. The lookup takes the smaller shape
        // id first.
        if (a.Shape == null || b.Shape == null) return;
        var ia = a.Shape.ShapeId;
        var ib = b.Shape.ShapeId;
        if (_world.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter)) _world.Remove(arbiter);
    }

    private bool Collides(Collider x, Collider y)
    {
        // The layers are read only when some pair of layers is off; both colliders must then still
        // have their object.
        if (!LayerMatrix.AllCollide && !LayerMatrix.Collides(x.RawObject!.Layer, y.RawObject!.Layer)) return false;
        return _ignored.Count == 0 || !_ignored.Contains(Key(x, y));
    }

    /// <summary>
    /// The pairs the library's tree keeps as possibly touching: never one with a trigger, whose overlaps are found
    /// from the bodies (<see cref="DetectTriggers"/>), so the library's every step does not walk and filter the pairs
    /// of each pickup and gate with what it stands on. A collider turned trigger or solid is built again, and its
    /// pairs with it.
    /// </summary>
    private static bool TreePairs(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        Jitter2.World.DefaultDynamicTreeFilter(a, b)
        && a is not IColliderShape { Collider.IsTrigger: true } && b is not IColliderShape { Collider.IsTrigger: true };

    /// <summary>Keeps trigger shapes, ignored pairs and layers that do not collide out of the solver.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // Shapes that stand for no collider are left to the library.
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var x = a.Collider;
            var y = b.Collider;
            if (x.IsTrigger || y.IsTrigger) return false;
            return physics.Collides(x, y);
        }
    }

    // ---- triggers ----

    private struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>
    /// Tests the triggers against what their bounds touch and turns the results into enter, stay and exit. A pair
    /// reports only with a body on one side, so the triggers that can report are found from the bodies' colliders
    /// (a few) rather than by asking the tree about every trigger (every pickup and gate of a level); those are then
    /// tested in their own order, as they always were, so what is told and in which order stays the same.
    /// </summary>
    private void DetectTriggers()
    {
        if (_triggers.Count == 0 && _triggerPairs.Count == 0) return;
        var stamp = StepCount;
        var tree = _world.DynamicTree;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var cols = _bodies[i].Colliders;
            for (var k = 0; k < cols.Count; k++)
            {
                var o = cols[k];
                if (o.Shape is not { } shape) continue;
                if (o.IsTrigger) o.TouchedStep = stamp;
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                var sink = new CandidateSink(_candidates);
                tree.Query(ref sink, in box);
                for (var j = 0; j < _candidates.Count; j++)
                    if (_candidates[j] is IColliderShape { Collider: { IsTrigger: true } t }) t.TouchedStep = stamp;
            }
        }
        for (var i = 0; i < _triggers.Count; i++)
        {
            var c = _triggers[i];
            var shape = c.Shape;
            if (shape == null || c.TouchedStep != stamp) continue;
            var box = shape.WorldBoundingBox;
            _candidates.Clear();
            var sink = new CandidateSink(_candidates);
            tree.Query(ref sink, in box);
            for (var k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape { Collider: var o } || o == c || o.Shape == null) continue;
                if (!Reports(c, o)) continue;
                var key = Key(c, o);
                if (_triggerPairs.TryGetValue(key, out var existing) && existing.Seen == stamp) continue;
                if (!Overlaps(shape, o.Shape)) continue;
                if (existing.A != null)
                {
                    existing.Seen = stamp;
                    _triggerPairs[key] = existing;
                    _triggerStays.Add(MakeMessage(MessageKind.TriggerStay, existing.A, existing.B));
                }
                else
                {
                    _triggerPairs[key] = new Pair { A = c, B = o, Seen = stamp };
                    c.PairCount++;
                    o.PairCount++;
                    _triggerEnters.Add(MakeMessage(MessageKind.TriggerEnter, c, o));
                }
            }
        }
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Seen == stamp) continue;
            _triggerExits.Add(MakeMessage(MessageKind.TriggerExit, pair.A, pair.B));
            pair.A.PairCount--;
            pair.B.PairCount--;
            _triggerPairs.Remove(key);
        }
    }

    /// <summary>A pair reports when one side moves with a rigid body and nothing has switched it off.</summary>
    private bool Reports(Collider a, Collider b)
    {
        if (a.Owner == null && b.Owner == null) return false;
        // Colliders of one body would otherwise report each other all the time, as they move
        // together.
        if (a.Owner != null && a.Owner == b.Owner) return false;
        return Collides(a, b);
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        // Both shapes must be attached to a library body, which gives their pose.
        var ba = a.RigidBody!;
        var bb = b.RigidBody!;
        var oa = ba.Orientation;
        var ob = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>Room for this many trigger messages of each kind and exits from removals in one step.</summary>
    private void ReserveMessages(int capacity)
    {
        ReserveList(_keyScratch, capacity);
        ReserveList(_removalExits, capacity);
        ReserveList(_removalExitsDelivering, capacity);
        ReserveList(_triggerEnters, capacity);
        ReserveList(_triggerStays, capacity);
        ReserveList(_triggerExits, capacity);
    }

    private static Message MakeMessage(MessageKind kind, Collider a, Collider b) => new()
    {
        Kind = kind,
        A = a,
        B = b,
        ABody = BodyObject(a),
        BBody = BodyObject(b),
    };

    private static SceneObject? BodyObject(Collider c) => c.Owner?.RawObject;

    // ---- collisions, reported by the library during its step ----

    internal void OnBeginCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        if (a.Owner == null && b.Owner == null) return;
        var key = Key(a, b);
        // A pair already on record is not entered again, which keeps PairCount at one per pair.
        if (_collisionPairs.ContainsKey(key)) return;
        _collisionPairs[key] = new Pair { A = a, B = b, Seen = StepCount };
        a.PairCount++;
        b.PairCount++;
        var m = MakeMessage(MessageKind.CollisionEnter, a, b);
        ref var contact = ref data.Contact0;
        var b1 = arbiter.Body1;
        m.Point = (b1.Position + contact.RelativePosition1).ToV();
        // The library's normal pushes the second shape along it and the first against it.
        m.Normal = -contact.Normal.ToV();
        // First side minus second, from linear velocities only: 5 against 2 along X gives 3, and
        // the second side is later told -3.
        m.RelativeVelocity = (b1.Velocity - arbiter.Body2.Velocity).ToV();
        _collisionMessages.Add(m);
    }

    internal void OnEndCollide(Arbiter arbiter)
    {
        ref var data = ref arbiter.Handle.Data;
        if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) return;
        // Nothing is found when DropFrom or IgnorePair has already ended the pair and queued its
        // exit.
        if (!_collisionPairs.Remove(Key(a, b), out var pair)) return;
        pair.A.PairCount--;
        pair.B.PairCount--;
        var m = MakeMessage(MessageKind.CollisionExit, pair.A, pair.B);
        m.RelativeVelocity = (arbiter.Body1.Velocity - arbiter.Body2.Velocity).ToV();
        _collisionMessages.Add(m);
    }

    // ---- pairs ended by removal ----

    /// <summary>Ends the pairs of a collider that is going away; their exits are told in the next step's messages.</summary>
    private void DropPairs(Collider c, bool triggers, bool collisions)
    {
        // Saves a walk through both dictionaries for colliders that touch nothing.
        if (c.PairCount == 0) return;
        if (triggers) DropFrom(_triggerPairs, c, MessageKind.TriggerExit);
        if (collisions) DropFrom(_collisionPairs, c, MessageKind.CollisionExit);
    }

    private void DropFrom(Dictionary<long, Pair> pairs, Collider c, MessageKind kind)
    {
        // Keys are gathered first and removed in a second loop, so the dictionary is not changed
        // while it is being walked.
        _keyScratch.Clear();
        foreach (var (key, pair) in pairs)
            if (pair.A == c || pair.B == c) _keyScratch.Add(key);
        foreach (var key in _keyScratch)
        {
            pairs.Remove(key, out var pair);
            QueueExit(pair, kind);
        }
    }

    private void CancelRemovalExit(Collider a, Collider b)
    {
        // Matches the pair in either order and searches from the end, so the newest exit is the
        // one dropped.
        for (var i = _removalExits.Count - 1; i >= 0; i--)
        {
            var m = _removalExits[i];
            if ((m.A == a && m.B == b) || (m.A == b && m.B == a))
            {
                _removalExits.RemoveAt(i);
                return;
            }
        }
    }

    private void QueueExit(Pair pair, MessageKind kind)
    {
        // The caller has already taken the pair out of its dictionary. The counts fall even while
        // unloading, when no message is queued.
        pair.A.PairCount--;
        pair.B.PairCount--;
        if (_unloading) return;
        _removalExits.Add(MakeMessage(kind, pair.A, pair.B));
    }

    // ---- delivery ----

    private void DeliverMessages()
    {
        // Exits of pairs that ended by removal come first, so a body re-activated in place reads exit, then enter.
        (_removalExits, _removalExitsDelivering) = (_removalExitsDelivering, _removalExits);
        // Handlers that remove colliders from here on queue exits into the other list, which waits
        // for the next delivery and is where CancelRemovalExit looks.
        Deliver(_removalExitsDelivering);
        Deliver(_triggerEnters);
        Deliver(_triggerStays);
        Deliver(_triggerExits);
        Deliver(_collisionMessages);
        DeliverJointBreaks();
    }

    private void Deliver(List<Message> messages)
    {
        // Count is read afresh each turn, so a message a handler appends to this list is sent in
        // the same pass, where foreach would throw.
        for (var i = 0; i < messages.Count; i++) Deliver(messages[i]);
        messages.Clear();
    }

    private void Deliver(in Message m)
    {
        // Exits skip this test, because a side that is gone is often the very reason for them.
        if (m.Kind is MessageKind.TriggerEnter or MessageKind.TriggerStay or MessageKind.CollisionEnter
            && (m.A.Physics != this || m.B.Physics != this))
        {
            // A side was deactivated or disabled by an earlier message of this step: the pair is over before it
            // was told, so neither its enter nor the exit its removal queued is sent.
            if (m.Kind != MessageKind.TriggerStay) CancelRemovalExit(m.A, m.B);
            return;
        }
        var world = World;
        var aObj = m.A.RawObject;
        var bObj = m.B.RawObject;
        switch (m.Kind)
        {
            case MessageKind.TriggerEnter:
                SendTrigger(world, aObj, m.ABody, m.B, 0);
                SendTrigger(world, bObj, m.BBody, m.A, 0);
                break;
            case MessageKind.TriggerStay:
                SendTrigger(world, aObj, m.ABody, m.B, 1);
                SendTrigger(world, bObj, m.BBody, m.A, 1);
                break;
            case MessageKind.TriggerExit:
                SendTrigger(world, aObj, m.ABody, m.B, 2);
                SendTrigger(world, bObj, m.BBody, m.A, 2);
                break;
            default:
                var enter = m.Kind == MessageKind.CollisionEnter;
                SendCollision(world, aObj, m.ABody, enter, m.A, m.B, m.Point, m.Normal, m.RelativeVelocity);
                // The second side gets the mirrored view. For a box A landing on floor B, the box
                // reads normal (0, 1, 0) and the floor (0, -1, 0).
                SendCollision(world, bObj, m.BBody, enter, m.B, m.A, m.Point, -m.Normal, -m.RelativeVelocity);
                break;
        }
    }

    private static void SendTrigger(World world, SceneObject? own, SceneObject? body, Collider other, int kind)
    {
        if (own != null) SendTrigger(world, own, other, kind);
        // A collider on a child object tells both the child and the body's object; when they are
        // the same object it hears once.
        if (body != null && body != own) SendTrigger(world, body, other, kind);
    }

    private static void SendTrigger(World world, SceneObject target, Collider other, int kind)
    {
        switch (kind)
        {
            case 0: world.SendTriggerEnter(target, other); break;
            case 1: world.SendTriggerStay(target, other); break;
            default: world.SendTriggerExit(target, other); break;
        }
    }

    private static void SendCollision(World world, SceneObject? own, SceneObject? body, bool enter, Collider self, Collider other, Vec3 point, Vec3 normal, Vec3 relative)
    {
        // The collider's object and the body's object share one Contact, in which This is the
        // collider, even for handlers on the body.
        var ownListens = own != null && Listens(own, enter);
        var bodyListens = body != null && body != own && Listens(body, enter);
        if (!ownListens && !bodyListens) return;
        // A contact is built only when someone reads it, so quiet scenes allocate nothing.
        var contact = enter ? new Contact(self, other, point, normal, relative) : new Contact(self, other, Vec3.Zero, Vec3.Zero, relative);
        if (ownListens) world.SendCollision(own!, contact, enter);
        if (bodyListens) world.SendCollision(body!, contact, enter);
    }

    private static bool Listens(SceneObject o, bool enter)
    {
        // Collision messages, exits included, do not reach a destroyed or inactive object.
        // Otherwise one live behaviour whose type handles this kind is enough.
        if (o.IsDestroyed || !o.IsActiveInHierarchy) return false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is SceneBehaviour { Live: true } b && (enter ? b.TypeInfo.CollisionEnter : b.TypeInfo.CollisionExit)) return true;
        return false;
    }
}
