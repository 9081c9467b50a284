/*
 * Turns contacts and trigger overlaps into enter and exit callbacks. FindCollisionPairs reads the
 * engine's contacts and FindTriggerPairs runs its own overlap tests; each builds a sorted list of
 * current pairs, and QueueChanges compares it with the list from the pass before to fill _events.
 * DispatchEvents then calls the handlers, so it has to run after both. The kept lists must stay
 * sorted by ContactPair.Compare, because the merge and the binary search rely on it.
 * FindTriggerPairs also needs MovedPass to be up to date for the current _pass.
 */
using System.Numerics;
using GemFuse.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace GemFuse.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // A contact the engine predicts but that is further apart than this is not a touch yet.
    private const float ContactSlop = 0.01f;

    private static readonly Comparison<ContactPair> PairOrder = ContactPair.Compare;

    // Sized for a full collector beside a large board, so that play does not grow them.
    private readonly List<ContactPair> _collisionPairs = new(256);
    /// <summary>
    /// Scratch list, cleared at the start of its pass, so PurgePairs need not touch it.
    /// </summary>
    private readonly List<ContactPair> _nextCollisionPairs = new(256);
    private readonly List<ContactPair> _triggerPairs = new(256);
    private readonly List<ContactPair> _nextTriggerPairs = new(256);
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private Collision? _sharedCollision;

    /// <summary>Each collision callback gets the world's one <see cref="Collision"/>, filled anew, instead of a new
    /// object, so that contacts make no garbage; a handler must then not keep it past its call. Off by default.</summary>
    public bool ReusesCollisions { get; set; }

    /// <summary>Solid pairs the engine has a contact for, touching, with at least one free body.</summary>
    private void FindCollisionPairs()
    {
        _nextCollisionPairs.Clear();
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var contact = ref contacts[i];
            // Skips slots without a contact point in use and shapes that no known collider stands
            // for.
            if ((contact.UsageMask & ContactData.MaskContactAll) == 0 ||
                !_byShapeId.TryGetValue(contact.Key.Key1, out var first) ||
                !_byShapeId.TryGetValue(contact.Key.Key2, out var second) ||
                first.IsTrigger || second.IsTrigger)
            {
                continue;
            }

            ref var body1 = ref contact.Body1.Data;
            ref var body2 = ref contact.Body2.Data;
            if (body1.MotionType != MotionType.Dynamic && body2.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            // Starts below any real depth so that the first point in use is taken even when it is
            // a gap: of -0.004 and 0.002 the second wins.
            var depth = float.NegativeInfinity;
            var point = Vector3.Zero;
            var normal = Vector3.Zero;
            Deepest(ref contact.Contact0, ContactData.MaskContact0, ref contact, ref depth, ref point, ref normal);
            Deepest(ref contact.Contact1, ContactData.MaskContact1, ref contact, ref depth, ref point, ref normal);
            Deepest(ref contact.Contact2, ContactData.MaskContact2, ref contact, ref depth, ref point, ref normal);
            Deepest(ref contact.Contact3, ContactData.MaskContact3, ref contact, ref depth, ref point, ref normal);

            // The engine pushes body 2 along the normal; make it point toward the first shape's side.
            var firstIsBody1 = first.AttachedBody is { } firstBody && firstBody.Handle.Equals(contact.Body1);
            var pair = ContactPair.Create(first, second, point, firstIsBody1 ? -normal : normal);

            // A pair already touching stays so while the engine keeps its contact; a new one must really touch.
            if (depth < -ContactSlop && IndexOf(_collisionPairs, pair) < 0)
            {
                // With a slop of 0.01, a gap of 0.02 (depth -0.02) drops a new pair but keeps a
                // known one; a gap of 0.005 passes either way.
                continue;
            }

            _nextCollisionPairs.Add(pair);
        }

        // The engine's contacts do not come in serial order, which QueueChanges and the next
        // pass's IndexOf need.
        _nextCollisionPairs.Sort(PairOrder);
        QueueChanges(_collisionPairs, _nextCollisionPairs, PhysicsEventKind.CollisionExit, PhysicsEventKind.CollisionEnter);
        // Only after the comparison may the old list go. The copy also refreshes point and normal,
        // which is how a later exit reports where the pair last touched.
        _collisionPairs.Clear();
        _collisionPairs.AddRange(_nextCollisionPairs);
    }

    /// <summary>
    /// Replaces depth, point and normal together when this contact point is in use and deeper than
    /// the best so far; on a tie the earlier point stays.
    /// </summary>
    private static void Deepest(ref ContactData.Contact contact, uint mask, ref ContactData data, ref float depth, ref Vector3 point, ref Vector3 normal)
    {
        if ((data.UsageMask & mask) == 0)
        {
            return;
        }

        JVector onFirst = data.Body1.Data.Position + contact.RelativePosition1;
        JVector onSecond = data.Body2.Data.Position + contact.RelativePosition2;
        JVector contactNormal = contact.Normal;
        // Positive when the bodies overlap along the normal, negative for a gap: with normal (1,
        // 0, 0), surface points at x = 1.02 on the first and 1.00 on the second give 0.02.
        var penetration = JVector.Dot(onFirst - onSecond, contactNormal);
        if (penetration > depth)
        {
            depth = penetration;
            point = ((Vector3)onFirst + (Vector3)onSecond) * 0.5f;
            normal = contactNormal;
        }
    }

    /// <summary>
    /// Overlapping pairs with at least one trigger, found by an own pass because the engine solves no contacts for
    /// them (nor for two non-free bodies). Pairs of two colliders that have not moved keep their last answer, so still
    /// boards cost nothing.
    /// </summary>
    private void FindTriggerPairs()
    {
        _nextTriggerPairs.Clear();
        foreach (var pair in _triggerPairs)
        {
            // A pair with a moved side is left out here and must be found again below. If it is,
            // it stands in both lists and queues nothing; if not, it queues an exit.
            if (pair.A.MovedPass != _pass && pair.B.MovedPass != _pass)
            {
                _nextTriggerPairs.Add(pair);
            }
        }

        var sink = new ProxySink(_candidates);
        foreach (var collider in _colliders)
        {
            // A collider that changed but has no shape now is skipped too, so its old pairs end
            // with exits.
            if (collider.MovedPass != _pass || !collider.IsAttached)
            {
                continue;
            }

            _candidates.Clear();
            var bounds = collider.Shape!.WorldBoundingBox;
            // The tree answers by bounding box only, so these are candidates; Overlaps gives the
            // exact answer.
            _world.DynamicTree.Query(ref sink, in bounds);
            for (var i = 0; i < _candidates.Count; i++)
            {
                if (_candidates[i] is not IColliderShape candidate)
                {
                    continue;
                }

                var other = candidate.Owner;
                // Two solid colliders belong to FindCollisionPairs. When both sides moved, each
                // finds the other, so only the one with the lower serial adds the pair: of 3 and
                // 7, collider 7 skips 3 and collider 3 takes 7. Shapes on the same body never pair
                // up. The exact test comes last because it costs the most.
                if (other == collider ||
                    (!collider.IsTrigger && !other.IsTrigger) ||
                    (other.MovedPass == _pass && other.Serial < collider.Serial) ||
                    !other.IsAttached ||
                    !LayersCollide(collider.Layer, other.Layer) ||
                    collider.Shape.RigidBody == other.Shape!.RigidBody ||
                    !Overlaps(collider, other))
                {
                    continue;
                }

                // Trigger handlers receive only the other collider, so there is no point or normal
                // to work out.
                _nextTriggerPairs.Add(ContactPair.Create(collider, other, Vector3.Zero, Vector3.Zero));
            }
        }

        _candidates.Clear();
        _nextTriggerPairs.Sort(PairOrder);
        QueueChanges(_triggerPairs, _nextTriggerPairs, PhysicsEventKind.TriggerExit, PhysicsEventKind.TriggerEnter);
        _triggerPairs.Clear();
        _triggerPairs.AddRange(_nextTriggerPairs);
    }

    /// <summary>Exact overlap of two attached shapes at their bodies' current poses.</summary>
    private static bool Overlaps(ColliderState a, ColliderState b)
    {
        if (a.IsSphere || b.IsSphere)
        {
            var sphere = a.IsSphere ? a : b;
            var other = a.IsSphere ? b : a;
            sphere.GetWorldPose(out var sphereCenter, out _);
            other.GetWorldPose(out var otherCenter, out var otherRotation);
            if (other.IsSphere)
            {
                var reach = sphere.Radius + other.Radius;
                // Squared distances save the square root; spheres that just touch count as
                // overlapping.
                return Vector3.DistanceSquared(sphereCenter, otherCenter) <= reach * reach;
            }

            // In the box's own frame, clamping the sphere's centre to the half size gives the
            // nearest point of the box. For size (2, 2, 2), radius 0.5 and a centre at (1.3, 0, 0)
            // that is (1, 0, 0), and 0.09 <= 0.25 overlaps. A centre inside the box has distance
            // 0.
            var local = Vector3.Transform(sphereCenter - otherCenter, Quaternion.Conjugate(otherRotation));
            var half = other.Size * 0.5f;
            var closest = Vector3.Clamp(local, -half, half);
            return Vector3.DistanceSquared(local, closest) <= sphere.Radius * sphere.Radius;
        }

        // Only box against box is left, which goes to the engine's general test.
        var shapeA = a.Shape!;
        var shapeB = b.Shape!;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(in shapeA, in shapeB, in orientationA, in orientationB, in positionA, in positionB);
    }

    /// <summary>Queues exits for pairs gone from <paramref name="previous"/> and enters for pairs new in
    /// <paramref name="current"/>; both lists are sorted.</summary>
    private void QueueChanges(List<ContactPair> previous, List<ContactPair> current, PhysicsEventKind exit, PhysicsEventKind enter)
    {
        // Two walks, so that the exits of a pass are queued before its enters. From (1,2), (1,5)
        // to (1,5), (3,4), the first walk queues the exit of (1,2) and the second the enter of
        // (3,4).
        int i = 0, j = 0;
        while (i < previous.Count)
        {
            var order = j < current.Count ? ContactPair.Compare(previous[i], current[j]) : -1;
            if (order < 0)
            {
                _events.Add(new PhysicsEvent(exit, previous[i++]));
            }
            else
            {
                // A current pair that sorts earlier is new and is left to the second walk; an
                // equal one moves both sides on.
                j++;
                i += order == 0 ? 1 : 0;
            }
        }

        i = 0;
        j = 0;
        while (j < current.Count)
        {
            var order = i < previous.Count ? ContactPair.Compare(previous[i], current[j]) : 1;
            if (order > 0)
            {
                _events.Add(new PhysicsEvent(enter, current[j++]));
            }
            else
            {
                i++;
                j += order == 0 ? 1 : 0;
            }
        }
    }

    /// <summary>
    /// Binary search by serials; answers -1 when the pair is absent or the list is empty.
    /// </summary>
    private static int IndexOf(List<ContactPair> sorted, ContactPair pair)
    {
        int low = 0, high = sorted.Count - 1;
        while (low <= high)
        {
            var middle = (low + high) >>> 1;
            var order = ContactPair.Compare(sorted[middle], pair);
            if (order == 0)
            {
                return middle;
            }

            if (order < 0)
            {
                low = middle + 1;
            }
            else
            {
                high = middle - 1;
            }
        }

        return -1;
    }

    /// <summary>Drops a leaving collider's pairs and queued callbacks without telling anyone.</summary>
    private void PurgePairs(ColliderState collider)
    {
        // With its pairs gone, the next pass has nothing to queue an exit from. Events already
        // queued stay in the list, and DispatchEvents passes over them while the collider is
        // unregistered.
        RemovePairsOf(_collisionPairs, collider);
        RemovePairsOf(_triggerPairs, collider);
    }

    private static void RemovePairsOf(List<ContactPair> pairs, ColliderState collider)
    {
        // Compacts in place and keeps the order, so the list stays sorted.
        var write = 0;
        for (var read = 0; read < pairs.Count; read++)
        {
            if (!pairs[read].Involves(collider))
            {
                pairs[write++] = pairs[read];
            }
        }

        pairs.RemoveRange(write, pairs.Count - write);
    }

    private void DispatchEvents()
    {
        // Callbacks may disable colliders or deactivate objects; those then get nothing more from this step.
        try
        {
            for (var i = 0; i < _events.Count; i++)
            {
                var (kind, pair) = _events[i];
                if (pair.A.IsRegistered && pair.B.IsRegistered)
                {
                    Deliver(kind, pair.A, pair.B, pair.Point, pair.NormalTowardA);
                }

                // Asked again because the first side's callbacks may have removed either collider.
                if (pair.A.IsRegistered && pair.B.IsRegistered)
                {
                    Deliver(kind, pair.B, pair.A, pair.Point, -pair.NormalTowardA);
                }
            }
        }
        finally
        {
            // A failing callback (rethrown in tests) must not leave this step's callbacks to be delivered again.
            _events.Clear();
        }
    }

    private void Deliver(PhysicsEventKind kind, ColliderState self, ColliderState other, Vector3 point, Vector3 normal)
    {
        var colliderObject = self.Owner.GameObject;
        var bodyObject = self.Body?.Owner.GameObject;
        // The values given here hardly matter: LazyCollision.Get fills the shared object again
        // before a handler sees it.
        var shared = ReusesCollisions ? _sharedCollision ??= new Collision(other.Owner, null, point, normal) : null;
        var collision = new LazyCollision(other, point, normal, shared);
        DeliverTo(colliderObject, kind, other.Owner, ref collision);
        // Without this test, a collider on its rigidbody's own object would have its components
        // called twice.
        if (bodyObject is not null && bodyObject != colliderObject)
        {
            DeliverTo(bodyObject, kind, other.Owner, ref collision);
        }
    }

    /// <summary>
    /// The collision comes by reference so that the object made for the collider's components is
    /// used again for the rigidbody's; a copy of the struct would forget it.
    /// </summary>
    private void DeliverTo(GameObject obj, PhysicsEventKind kind, Collider other, ref LazyCollision collision)
    {
        var components = obj.Components;
        var count = components.Count;
        // The count is taken before the first callback, so a list that grows meanwhile does not
        // lengthen the loop; the second test guards against one that shrinks.
        for (var i = 0; i < count && i < components.Count; i++)
        {
            var component = components[i];
            // Checked at each component's turn, so one that an earlier callback disabled is passed
            // over.
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            switch (kind)
            {
                case PhysicsEventKind.TriggerEnter when component is ITriggerEnterHandler handler:
                    // The handler and its argument travel as a tuple, so the static lambda
                    // captures nothing and needs no closure.
                    _host.Guard((handler, other), static s => s.handler.OnTriggerEnter(s.other));
                    break;
                case PhysicsEventKind.TriggerExit when component is ITriggerExitHandler handler:
                    _host.Guard((handler, other), static s => s.handler.OnTriggerExit(s.other));
                    break;
                case PhysicsEventKind.CollisionEnter when component is ICollisionEnterHandler handler:
                    // Get runs only once a listener has matched, so contacts that nobody listens
                    // to create no Collision here.
                    _host.Guard((handler, collision.Get()), static s => s.handler.OnCollisionEnter(s.Item2));
                    break;
                case PhysicsEventKind.CollisionExit when component is ICollisionExitHandler handler:
                    _host.Guard((handler, collision.Get()), static s => s.handler.OnCollisionExit(s.Item2));
                    break;
            }
        }
    }
}
