namespace Delve.Platform;

// Trigger contacts. After each step every pair of live colliders that overlap, of which at least one is a
// trigger and at least one moves with a body, is a contact. A contact's first step sends OnTriggerEnter2D to
// the behaviours on both colliders' objects, every later step OnTriggerStay2D, the first step apart
// OnTriggerExit2D: exactly one call per pair and side each step. A collider that is destroyed, disabled or
// deactivated drops out of its contacts without an Exit.
//
// Boxes are paired by sort and sweep along x; tile layers, which have no useful extent, are tested cell by
// cell against each box. Every buffer is kept from step to step, so a warm step allocates nothing.
public sealed partial class PhysicsWorld
{
    private enum ContactKind { Enter, Stay, Exit }

    private struct Entry
    {
        public float MinX, MaxX, MinY, MaxY;
        public BoxCollider2D Collider;
        public Rigidbody2D? Body;
        public bool Trigger;
        public int Layer;
    }

    private readonly struct Contact(Collider2D a, Collider2D b, long key)
    {
        public readonly Collider2D A = a, B = b;
        public readonly long Key = key;
    }

    // Cached delegates: sorting with a comparer struct would box it and wrap it in a new delegate each time.
    private static readonly Comparison<Entry> ByMinX = static (a, b) => a.MinX.CompareTo(b.MinX);
    private static readonly Comparison<Contact> ByKey = static (a, b) => a.Key.CompareTo(b.Key);

    private Entry[] _entries = new Entry[64];
    private int _entryCount;
    private List<Contact> _contacts = new();
    private List<Contact> _previousContacts = new();
    private HashSet<long> _keys = new();
    private HashSet<long> _previousKeys = new();

    /// <summary>Contacts found by the last step (for tests and tools).</summary>
    public int ContactCount => _previousContacts.Count;

    private void UpdateContacts()
    {
        GatherBoxes();
        FindBoxPairs();
        FindTilePairs();
        // Creation order of the colliders, whatever the positions: the same scene reports in the same order.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_contacts).Sort(ByKey);

        for (int i = 0; i < _contacts.Count; i++)
        {
            var c = _contacts[i];
            // An earlier callback of this step may have switched one of them off.
            if (!c.A.IsLive || !c.B.IsLive) { _keys.Remove(c.Key); continue; }
            var kind = _previousKeys.Contains(c.Key) ? ContactKind.Stay : ContactKind.Enter;
            Send(c.A, c.B, kind);
            Send(c.B, c.A, kind);
        }
        for (int i = 0; i < _previousContacts.Count; i++)
        {
            var c = _previousContacts[i];
            // A collider taken back from a pool has a new id: its last life's contacts end without an Exit.
            if (_keys.Contains(c.Key) || !c.A.IsLive || !c.B.IsLive || c.Key != PairKey(c.A, c.B)) continue;
            Send(c.A, c.B, ContactKind.Exit);
            Send(c.B, c.A, ContactKind.Exit);
        }

        (_previousContacts, _contacts) = (_contacts, _previousContacts);
        (_previousKeys, _keys) = (_keys, _previousKeys);
        _contacts.Clear();
        _keys.Clear();
    }

    private void GatherBoxes()
    {
        _entryCount = 0;
        if (_entries.Length < _boxes.Count) _entries = new Entry[Math.Max(_boxes.Count, _entries.Length * 2)];
        for (int i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            if (!box.IsLive) continue;
            var b = box.WorldBox();
            ref var e = ref _entries[_entryCount++];
            e.MinX = b.MinX; e.MaxX = b.MaxX; e.MinY = b.MinY; e.MaxY = b.MaxY;
            e.Collider = box;
            e.Body = box.AttachedRigidbody;
            e.Trigger = box.IsTrigger;
            e.Layer = box.GameObject.Layer & 31;
        }
    }

    private void FindBoxPairs()
    {
        if (FindBoxPairsByLayer()) return;
        _entries.AsSpan(0, _entryCount).Sort(ByMinX);
        var entries = _entries;
        for (int i = 0; i < _entryCount; i++)
        {
            ref var a = ref entries[i];
            for (int j = i + 1; j < _entryCount; j++)
            {
                ref var b = ref entries[j];
                if (b.MinX >= a.MaxX - Epsilon) break; // sorted by left edge: nothing further reaches back
                if (b.MinY >= a.MaxY - Epsilon || a.MinY >= b.MaxY - Epsilon || b.MaxX <= a.MinX + Epsilon) continue;
                if (!Pairs(a.Trigger, a.Body, b.Trigger, b.Body)) continue;
                if ((_ignoredLayers[a.Layer] & (1u << b.Layer)) != 0) continue;
                AddContact(a.Collider, b.Collider);
            }
        }
    }

    private int[] _byLayer = new int[64];
    private readonly int[] _layerCount = new int[32];
    private readonly int[] _layerStart = new int[33];

    /// <summary>
    /// The box pairs found layer against layer, for the common case where most boxes sit on layers that
    /// ignore each other (a mine of slimes, pickups and shots that only the miner can meet): then testing
    /// each pair of the few layers that may meet costs less than sorting every box. Returns false, having
    /// done nothing, where the layers leave more pairs to test than the sweep would cost. The pairs found
    /// are those of the sweep: the same test, with the box of lower left edge in the sweep's place.
    /// </summary>
    private bool FindBoxPairsByLayer()
    {
        int n = _entryCount;
        var count = _layerCount;
        Array.Clear(count);
        for (int i = 0; i < n; i++) count[_entries[i].Layer]++;
        uint present = 0;
        for (int l = 0; l < 32; l++) if (count[l] > 0) present |= 1u << l;

        long work = 0;
        for (int l = 0; l < 32; l++)
        {
            if (count[l] == 0) continue;
            uint partners = present & ~_ignoredLayers[l] & (~0u << l);
            for (int m = l; m < 32; m++)
                if ((partners & (1u << m)) != 0) work += m == l ? (long)count[l] * (count[l] - 1) / 2 : (long)count[l] * count[m];
        }
        if (work > 8L * n) return false;

        // The entries' indices grouped by layer, each group in gathering order.
        if (_byLayer.Length < n) _byLayer = new int[Math.Max(n, _byLayer.Length * 2)];
        var start = _layerStart;
        start[0] = 0;
        for (int l = 0; l < 32; l++) start[l + 1] = start[l] + count[l];
        for (int l = 0; l < 32; l++) count[l] = start[l];
        for (int i = 0; i < n; i++) _byLayer[count[_entries[i].Layer]++] = i;

        for (int l = 0; l < 32; l++)
        {
            if (start[l] == start[l + 1]) continue;
            uint partners = present & ~_ignoredLayers[l] & (~0u << l);
            for (int m = l; m < 32; m++)
            {
                if ((partners & (1u << m)) == 0) continue;
                for (int i = start[l]; i < start[l + 1]; i++)
                    for (int j = m == l ? i + 1 : start[m]; j < start[m + 1]; j++)
                        TestPair(ref _entries[_byLayer[i]], ref _entries[_byLayer[j]]);
            }
        }
        return true;
    }

    /// <summary>The sweep's test of one pair, <paramref name="x"/> and <paramref name="y"/> taken in left-edge order.</summary>
    private void TestPair(ref Entry x, ref Entry y)
    {
        bool swap = x.MinX.CompareTo(y.MinX) > 0;
        ref var a = ref swap ? ref y : ref x;
        ref var b = ref swap ? ref x : ref y;
        if (b.MinX >= a.MaxX - Epsilon) return;
        if (b.MinY >= a.MaxY - Epsilon || a.MinY >= b.MaxY - Epsilon || b.MaxX <= a.MinX + Epsilon) return;
        if (!Pairs(a.Trigger, a.Body, b.Trigger, b.Body)) return;
        AddContact(a.Collider, b.Collider);
    }

    private void FindTilePairs()
    {
        for (int m = 0; m < _tilemapColliders.Count; m++)
        {
            var tc = _tilemapColliders[m];
            if (!tc.IsLive || !Layer(tc, out var map, out var o)) continue;
            var layerBody = tc.AttachedRigidbody;
            uint ignored = _ignoredLayers[tc.GameObject.Layer & 31];
            for (int i = 0; i < _entryCount; i++)
            {
                ref var e = ref _entries[i];
                if (!Pairs(e.Trigger, e.Body, tc.IsTrigger, layerBody)) continue;
                if ((ignored & (1u << e.Layer)) != 0) continue;
                var box = new Aabb(e.MinX, e.MinY, e.MaxX, e.MaxY);
                if (BoxTouchesTiles(map, o, box)) AddContact(e.Collider, tc);
            }
        }
    }

    // Per layer, the layers whose colliders it never reports contacts with (both directions are kept set).
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>
    /// Stops (or restarts) contacts between colliders of two layers, for kinds of objects that have nothing
    /// to say to each other, such as two monsters: a crowd of them then costs no pairs at all.
    /// </summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        int a = layerA & 31, b = layerB & 31;
        if (ignore)
        {
            _ignoredLayers[a] |= 1u << b;
            _ignoredLayers[b] |= 1u << a;
        }
        else
        {
            _ignoredLayers[a] &= ~(1u << b);
            _ignoredLayers[b] &= ~(1u << a);
        }
    }

    /// <summary>A trigger and something that moves; never two parts of the same body.</summary>
    private static bool Pairs(bool triggerA, Rigidbody2D? bodyA, bool triggerB, Rigidbody2D? bodyB) =>
        (triggerA || triggerB) && (bodyA != null || bodyB != null) && bodyA != bodyB;

    private void AddContact(Collider2D x, Collider2D y)
    {
        var (a, b) = x.PhysicsId < y.PhysicsId ? (x, y) : (y, x);
        long key = PairKey(a, b);
        if (_keys.Add(key)) _contacts.Add(new Contact(a, b, key));
    }

    private static long PairKey(Collider2D a, Collider2D b) => ((long)a.PhysicsId << 32) | (uint)b.PhysicsId;

    /// <summary>Calls the contact callback on every awake, active and enabled behaviour of the collider's object.</summary>
    private void Send(Collider2D self, Collider2D other, ContactKind kind)
    {
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.AwakeCalled || !b.IsActiveAndEnabled) continue;
            if (!self.IsLive || !other.IsLive) return;
            try
            {
                switch (kind)
                {
                    case ContactKind.Enter: b.OnTriggerEnter2D(other); break;
                    case ContactKind.Stay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { _host.Report(b, e); }
        }
    }
}
