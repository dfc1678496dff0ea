using Zovanteer.Engine.Scene;

namespace Zovanteer.Engine.Physics;

// Trigger contacts: a sweep along y finds overlapping pairs; a pair not overlapping in the previous step
// raises its contact on both objects once.
public sealed partial class PhysicsWorld
{
    private HashSet<long> _overlapping = new();
    private HashSet<long> _overlappingNext = new();
    private readonly List<ContactPair> _newContacts = new();
    private float[] _bottoms = new float[64];

    /// <summary>Room for as many overlapping pairs as there are colliders; more pairs than that grow the sets.</summary>
    private void EnsureContactRoom(int colliders)
    {
        _overlapping.EnsureCapacity(colliders);
        _overlappingNext.EnsureCapacity(colliders);
        _newContacts.EnsureCapacity(colliders);
        if (_bottoms.Length < colliders) _bottoms = new float[colliders];
    }

    private readonly record struct ContactPair(Collider A, int IdA, Collider B, int IdB);

    private void FindNewOverlaps()
    {
        _overlappingNext.Clear();
        _newContacts.Clear();
        SortByBottom();

        int count = _colliders.Count;
        var bottoms = _bottoms;
        for (int i = 0; i < count; i++)
        {
            var a = _colliders[i];
            ref readonly var shapeA = ref a.Shape;
            if (shapeA.IsEmpty) continue;
            float top = shapeA.Max.Y;
            bool aIsTrigger = a.IsTrigger;
            for (int j = i + 1; j < count; j++)
            {
                if (bottoms[j] > top) break; // sorted by bottom: nothing further up can reach a
                var b = _colliders[j];
                if (!aIsTrigger && !b.IsTrigger) continue;
                ref readonly var shapeB = ref b.Shape;
                if (shapeB.IsEmpty || !shapeA.BoundsOverlap(shapeB)) continue;
                if (AreParts(a, b) || !Overlap.Test(shapeA, shapeB)) continue;

                long key = PairKey(a.ContactId, b.ContactId);
                _overlappingNext.Add(key);
                if (!_overlapping.Contains(key)) _newContacts.Add(new ContactPair(a, a.ContactId, b, b.ContactId));
            }
        }
        (_overlapping, _overlappingNext) = (_overlappingNext, _overlapping);
    }

    /// <summary>
    /// Delivers the step's new contacts after the search, so callbacks may switch, move or destroy objects
    /// freely. A pair whose collider left the physics in an earlier callback of this step is dropped; the
    /// two halves of one contact are always delivered together.
    /// </summary>
    private void RaiseNewContacts()
    {
        for (int i = 0; i < _newContacts.Count; i++)
        {
            var pair = _newContacts[i];
            if (pair.A.ContactId != pair.IdA || pair.B.ContactId != pair.IdB) continue;
            Deliver(pair.A, pair.B);
            Deliver(pair.B, pair.A);
        }
        _newContacts.Clear();
    }

    /// <summary>
    /// The contact goes to the collider's object and, when the collider is a part under a body on an
    /// ancestor, to the body's object as well: a body hears the contacts of all its parts.
    /// </summary>
    private void Deliver(Collider self, Collider other)
    {
        var owner = self.GameObject;
        if (!owner.IsAlive) return;
        _world.RaiseTriggerContact(owner, other);
        if (owner.Get<PhysicsBody>() is not null) return;
        var body = owner.Transform.Parent?.GameObject.GetInParents<PhysicsBody>();
        if (body is not null && body.IsActiveAndEnabled) _world.RaiseTriggerContact(body.GameObject, other);
    }

    /// <summary>Colliders of one object, or of an object and its descendant, are parts of one thing.</summary>
    private static bool AreParts(Collider a, Collider b)
    {
        var ta = a.Transform;
        var tb = b.Transform;
        return ta == tb || ta.IsChildOf(tb) || tb.IsChildOf(ta);
    }

    private static long PairKey(int idA, int idB) =>
        idA < idB ? ((long)idA << 32) | (uint)idB : ((long)idB << 32) | (uint)idA;

    /// <summary>
    /// Brings every shape up to date and orders the colliders by shape bottom. Between steps the order
    /// barely changes, so the insertion sort is close to linear.
    /// </summary>
    private void SortByBottom()
    {
        var list = _colliders;
        if (_bottoms.Length < list.Count) _bottoms = new float[Math.Max(list.Count, _bottoms.Length * 2)];
        var bottoms = _bottoms;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            float bottom = item.Shape.Min.Y;
            int j = i - 1;
            while (j >= 0 && bottoms[j] > bottom)
            {
                var moved = list[j];
                list[j + 1] = moved;
                moved.RegistryIndex = j + 1;
                bottoms[j + 1] = bottoms[j];
                j--;
            }
            list[j + 1] = item;
            item.RegistryIndex = j + 1;
            bottoms[j + 1] = bottom;
        }
    }
}
