/*
 * Turns overlaps and contacts into trigger and collision callbacks on behaviours. DetectTriggers
 * and GatherCollisions report what touches in the current step through Touch, which stamps a
 * PairState with StepCount; Dispatch then compares the stamps to decide between enter, stay and
 * exit. Pair states live on between steps, and that memory is what makes an exit possible.
 * Detection has to come before Dispatch within the same StepCount, or pairs that still touch would
 * look ended. Pairs are keyed and dispatched by collider Sequence, so callback order does not
 * depend on dictionary order.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace QiaoKuai.Engine.Physics;

public sealed partial class PhysicsSystem
{
    private readonly Dictionary<PairKey, PairState> _triggerPairs = [];
    private readonly Dictionary<PairKey, PairState> _collisionPairs = [];
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private readonly List<PairState> _dispatchList = [];
    private readonly List<Behaviour> _targets = [];
    /// <summary>
    /// Filled by ReportMotorContact and emptied by GatherCollisions, which turns the entries into
    /// pairs.
    /// </summary>
    private readonly List<MotorContact> _motorContacts = [];

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Trigger pairs touching now (for diagnostics and tests).</summary>
    public int TriggerPairCount => _triggerPairs.Count;

    /// <summary>Collision pairs touching now.</summary>
    public int CollisionPairCount => _collisionPairs.Count;

    /// <summary>
    /// Stores colliders rather than records, since a record may be replaced before the contact is
    /// gathered. The velocity is the reporting side's own, not yet relative.
    /// </summary>
    internal void ReportMotorContact(Collider self, Collider other, Vector3 point, Vector3 normalTowardSelf, Vector3 selfVelocity) =>
        _motorContacts.Add(new MotorContact(self, other, point, normalTowardSelf, selfVelocity));

    /// <summary>
    /// Every trigger looks for what overlaps it. Two colliders that have never moved (level geometry
    /// under a volume) do not count: something has to move into a trigger.
    /// </summary>
    private void DetectTriggers()
    {
        var count = _triggers.Count;
        // Records added during the walk wait for the next one, and the second test keeps the index
        // valid if the list shrinks.
        for (var i = 0; i < count && i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            if (!trigger.Collider.IsLive || !trigger.IsTrigger)
            {
                continue;
            }

            foreach (var triggerShape in trigger.Shapes)
            {
                var box = triggerShape.WorldBoundingBox;
                _candidates.Clear();
                // The tree returns shapes whose boxes meet the trigger's box; Overlaps later tests
                // the real geometry.
                _jitter.DynamicTree.Query(_candidates, in box);
                foreach (var proxy in _candidates)
                {
                    var other = RecordOf(proxy);
                    // Colliders on the same body do not trigger each other.
                    if (other is null || other.Body == trigger.Body || !other.Collider.IsLive)
                    {
                        continue;
                    }

                    // IsMoving is true for a non-static body even at rest, and for a static one
                    // the game has moved since it was built.
                    if (!trigger.Body.IsMoving && !other.Body.IsMoving)
                    {
                        continue;
                    }

                    // Two triggers meet once, from the older one's side.
                    if (other.IsTrigger && other.Collider.Sequence < trigger.Collider.Sequence)
                    {
                        continue;
                    }

                    // The cheap tests come first. A mesh can bring many shapes of one collider
                    // here, and after the first overlap SeenThisStep skips the narrow test for the
                    // rest.
                    if (!LayersCollide(trigger.Layer, other.Layer) || SeenThisStep(_triggerPairs, trigger.Collider, other.Collider)
                        || !Overlaps(triggerShape, trigger.Body, (RigidBodyShape)proxy, other.Body))
                    {
                        continue;
                    }

                    Touch(_triggerPairs, trigger, other, trigger.Collider.WorldCenter, Vector3.Zero, Vector3.Zero);
                }
            }
        }
    }

    private bool SeenThisStep(Dictionary<PairKey, PairState> pairs, Collider a, Collider b) =>
        pairs.TryGetValue(PairKey.Of(a, b), out var state) && state.SeenStep == StepCount;

    private static bool Overlaps(RigidBodyShape a, PhysicsBody bodyA, RigidBodyShape b, PhysicsBody bodyB)
    {
        var ja = bodyA.Jitter;
        var jb = bodyB.Jitter;
        JQuaternion qa = ja.Orientation, qb = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(a, b, in qa, in qb, in pa, in pb);
    }

    /// <summary>Pairs touching after this step: Jitter's contacts (a dynamic body involved) and what the motors touched.</summary>
    private void GatherCollisions()
    {
        foreach (ref var c in _jitter.RawData.Contacts)
        {
            // Zero means no contact point is in use, so the shapes are close but do not touch.
            // Shapes with no record are skipped as well.
            var mask = c.UsageMask & ContactData.MaskContactAll;
            if (mask == 0 || !_byShapeId.TryGetValue(c.Key.Key1, out var first) || !_byShapeId.TryGetValue(c.Key.Key2, out var second))
            {
                continue;
            }

            ref var contact = ref c.Contact0;
            // One point speaks for the whole pair: the first slot in use. With slots 2 and 3 set,
            // this picks Contact2.
            if ((mask & ContactData.MaskContact0) == 0)
            {
                contact = ref (mask & ContactData.MaskContact1) != 0 ? ref c.Contact1 : ref (mask & ContactData.MaskContact2) != 0 ? ref c.Contact2 : ref c.Contact3;
            }

            ref var body1 = ref c.Body1.Data;
            ref var body2 = ref c.Body2.Data;
            var point = (body1.Position + contact.RelativePosition1).ToV();
            var normal = contact.Normal.ToV();
            // Linear velocity only; the spin of the bodies at the contact point is not included.
            var relative = (body2.Velocity - body1.Velocity).ToV();
            // The order of the shape ids need not match the order of the bodies. Normal and
            // velocity are given from body 1 to body 2, so first must be the record on body 1, or
            // both would point the wrong way.
            if (!Unsafe.AreSame(ref body1, ref first.Body.Jitter.Data))
            {
                (first, second) = (second, first);
            }

            // Jitter's normal pushes the second body away from the first.
            Touch(_collisionPairs, first, second, point, normal, relative);
        }

        foreach (var m in _motorContacts)
        {
            // Either collider may have lost its record since the motor reported the contact.
            if (m.Other.Record is not { } other || m.Self.Record is not { } self)
            {
                continue;
            }

            var otherVelocity = other.Body.Kind == BodyKind.Static ? Vector3.Zero : other.Body.Velocity;
            // The other collider goes first, because the reported normal pushes the motor's own
            // collider away from it.
            Touch(_collisionPairs, other, self, m.Point, m.Normal, m.SelfVelocity - otherVelocity);
        }

        _motorContacts.Clear();
    }

    /// <summary>Records that x and y touch in this step; the normal pushes y away from x, the velocity is y's relative to x.</summary>
    private void Touch(Dictionary<PairKey, PairState> pairs, ColliderRecord x, ColliderRecord y, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var key = PairKey.Of(x.Collider, y.Collider);
        if (!pairs.TryGetValue(key, out var state))
        {
            state = new PairState(key);
            pairs[key] = state;
        }

        // The first contact of the step sets the pair's data; later ones are ignored.
        if (state.SeenStep == StepCount)
        {
            return;
        }

        // The key puts the lower Sequence in A. If x has Sequence 7 and y has 3, A is y, so a
        // normal of (0, 1, 0) is stored as (0, -1, 0) and the velocity and owners swap sides too.
        var flipped = key.A != x.Collider;
        state.SeenStep = StepCount;
        state.Point = point;
        state.Normal = flipped ? -normal : normal;
        state.RelativeVelocity = flipped ? -relativeVelocity : relativeVelocity;
        var ownerX = x.Body.Owner?.SceneObject;
        var ownerY = y.Body.Owner?.SceneObject;
        // Kept in the state so an exit can still reach the body's object after the collider has
        // lost its record.
        state.OwnerA = flipped ? ownerY : ownerX;
        state.OwnerB = flipped ? ownerX : ownerY;
    }

    private void Dispatch()
    {
        DispatchPairs(_triggerPairs, trigger: true);
        DispatchPairs(_collisionPairs, trigger: false);
    }

    private void DispatchPairs(Dictionary<PairKey, PairState> pairs, bool trigger)
    {
        if (pairs.Count == 0)
        {
            return;
        }

        _dispatchList.Clear();
        // Works on a copy, because End removes pairs and callbacks may change the scene while this
        // runs.
        _dispatchList.AddRange(pairs.Values);
        _dispatchList.Sort(static (p, q) =>
        {
            var c = p.Key.A.Sequence.CompareTo(q.Key.A.Sequence);
            return c != 0 ? c : p.Key.B.Sequence.CompareTo(q.Key.B.Sequence);
        });

        // Exits first: a character stepping from one block onto another leaves the first before it meets the second.
        foreach (var state in _dispatchList)
        {
            if (!Touching(state))
            {
                End(pairs, state, trigger);
            }
        }

        foreach (var state in _dispatchList)
        {
            // Skips pairs that the exit pass above has already ended.
            if (!pairs.ContainsKey(state.Key))
            {
                continue;
            }

            // A callback earlier in this pass may have switched one side off; it gets its exit now, not a stay.
            if (!Touching(state))
            {
                End(pairs, state, trigger);
                continue;
            }

            // A new pair gets its enter and its first stay in the same step.
            if (!state.Entered)
            {
                state.Entered = true;
                Send(state, Phase.Enter, trigger);
            }

            Send(state, Phase.Stay, trigger);
        }

        _dispatchList.Clear();
    }

    /// <summary>
    /// A pair counts as touching only if it was stamped in this step and both colliders are still
    /// live, so disabling a collider ends its pairs without a new search.
    /// </summary>
    private bool Touching(PairState state) => state.SeenStep == StepCount && state.Key.A.IsLive && state.Key.B.IsLive;

    private void End(Dictionary<PairKey, PairState> pairs, PairState state, bool trigger)
    {
        // Removed before the callbacks run, so they already see the pair as gone. A pair that
        // never got its enter ends silently.
        pairs.Remove(state.Key);
        if (state.Entered)
        {
            Send(state, Phase.Exit, trigger);
        }
    }

    private void Send(PairState state, Phase phase, bool trigger)
    {
        var a = state.Key.A;
        var b = state.Key.B;
        if (trigger)
        {
            SendTo(a, state.OwnerA, phase, b, null);
            SendTo(b, state.OwnerB, phase, a, null);
        }
        else
        {
            // Each side gets the normal pointing toward itself and the other's velocity relative
            // to it. For a floor A and a box B falling at 5, the state holds normal (0, 1, 0) and
            // velocity (0, -5, 0); A receives (0, -1, 0) and (0, -5, 0), B receives (0, 1, 0) and
            // (0, 5, 0).
            SendTo(a, state.OwnerA, phase, b, new Collision(b, state.Point, -state.Normal, state.RelativeVelocity));
            SendTo(b, state.OwnerB, phase, a, new Collision(a, state.Point, state.Normal, -state.RelativeVelocity));
        }
    }

    /// <summary>Calls the hook on the live behaviours of the collider's object, then of its body's object if that is another one.</summary>
    private void SendTo(Collider self, SceneObject? bodyObject, Phase phase, Collider other, Collision? collision)
    {
        _targets.Clear();
        var own = self.SceneObject;
        Collect(own);
        if (bodyObject is not null && bodyObject != own)
        {
            Collect(bodyObject);
        }

        // A private copy, since a callback that leads to another SendTo would refill the shared
        // _targets list.
        var targets = _targets.Count == 0 ? [] : _targets.ToArray();
        foreach (var b in targets)
        {
            // Checked again because an earlier callback in this loop may have disabled or
            // destroyed this behaviour.
            if (!b.IsActiveAndEnabled || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.Enter when collision is null:
                        b.OnTriggerEnter(other);
                        break;
                    case Phase.Stay when collision is null:
                        b.OnTriggerStay(other);
                        break;
                    case Phase.Exit when collision is null:
                        b.OnTriggerExit(other);
                        break;
                    case Phase.Enter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case Phase.Stay:
                        b.OnCollisionStay(collision!);
                        break;
                    case Phase.Exit:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                // Caught per behaviour, so one failing callback does not keep the others from
                // running.
                World.LogException(ex, b);
            }
        }
    }

    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is Behaviour { IsActiveAndEnabled: true } b)
            {
                _targets.Add(b);
            }
        }
    }

    internal readonly record struct PairKey(Collider A, Collider B)
    {
        /// <summary>
        /// Ordering by Sequence makes Of(x, y) and Of(y, x) the same key, so a pair has one state
        /// whichever side reports it.
        /// </summary>
        public static PairKey Of(Collider x, Collider y) => x.Sequence <= y.Sequence ? new PairKey(x, y) : new PairKey(y, x);
    }

    private sealed class PairState(PairKey key)
    {
        public PairKey Key { get; } = key;

        /// <summary>
        /// Starts at -1, which matches no step count from zero up, so Touch does not take a new
        /// state for one already seen.
        /// </summary>
        public int SeenStep { get; set; } = -1;

        /// <summary>
        /// True once enter has been sent; End sends an exit only then, which keeps the two matched.
        /// </summary>
        public bool Entered { get; set; }

        /// <summary>
        /// The object of the body's rigid body or motor, or null for a static collider. Touch
        /// refreshes it in each step the pair is seen.
        /// </summary>
        public SceneObject? OwnerA { get; set; }

        public SceneObject? OwnerB { get; set; }

        public Vector3 Point { get; set; }

        /// <summary>Pushes B away from A.</summary>
        public Vector3 Normal { get; set; }

        /// <summary>B's velocity relative to A.</summary>
        public Vector3 RelativeVelocity { get; set; }
    }

    /// <summary>
    /// Normal pushes Self away from Other. SelfVelocity is turned into a relative velocity in
    /// GatherCollisions.
    /// </summary>
    private readonly record struct MotorContact(Collider Self, Collider Other, Vector3 Point, Vector3 Normal, Vector3 SelfVelocity);
}
