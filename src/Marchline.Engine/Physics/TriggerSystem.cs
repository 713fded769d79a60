using System.Numerics;
using System.Runtime.Intrinsics;

namespace Marchline.Engine;

/// <summary>
/// Finds trigger volumes that start to overlap. The road is long and thin, so a sort and sweep along z
/// keeps the candidate pairs few; boxes test as their world bounds, spheres and capsules exactly.
/// </summary>
public sealed class TriggerSystem
{
    // a removed volume leaves a hole, closed up only when the list's room runs out or at a set-up: a road's thousand
    // volumes come and go in constant time each, in the order they came, and no frame renumbers every volume
    private readonly List<TriggerVolume?> _volumes = [];
    private int _holes;
    // volumes that may have come into play since the last step (registered, or switched on)
    private readonly List<TriggerVolume> _joining = [];
    private PairSet _touching = new();
    private PairSet _next = new();
    // the pairs in _touching, so that a pair of volumes that both stood still since the last step keeps its
    // contact without being tried again (nothing it depends on can have changed)
    private List<(TriggerVolume A, TriggerVolume B)> _pairs = [];
    private List<(TriggerVolume A, TriggerVolume B)> _nextPairs = [];
    private readonly List<(TriggerVolume A, TriggerVolume B)> _started = [];
    // the volumes in play, one list per group (the ungrouped first), each kept sorted along the road from frame
    // to frame, so that a step touches each volume once and the sort has little to do
    private readonly SweepList _ungrouped = new(0);
    private readonly List<SweepList> _groups = [];

    // moves on whenever a watched node moved: until it does, the sweep lists read no watched entry's node
    internal int Wakes;

    // moves on whenever a node that a carried entry adds its translation up through changed its own placement
    internal int CarryWakes;

    // room asked for groups that have no list yet, made when their first volume comes into play
    private readonly Dictionary<int, int> _room = [];

    /// <summary>Pairs in contact after the last step.</summary>
    public int TouchingCount => _touching.Count;

    /// <summary>
    /// Makes room for <paramref name="pairs"/> pairs in contact at once (and as many starting in one step), so
    /// that a step meeting that many grows nothing. For set-ups, outside the frames that must not allocate.
    /// </summary>
    public void ReserveContacts(int pairs)
    {
        _touching.EnsureCapacity(pairs);
        _next.EnsureCapacity(pairs);
        _pairs.EnsureCapacity(pairs);
        _nextPairs.EnsureCapacity(pairs);
        _started.EnsureCapacity(pairs);
    }

    /// <summary>
    /// Makes room for <paramref name="volumes"/> more volumes of <paramref name="group"/> coming into play at once, each
    /// in a contact, so that bringing them into play allocates nothing. For set-ups, outside the frames that must not allocate.
    /// </summary>
    public void Reserve(int group, int volumes)
    {
        if (volumes <= 0)
        {
            return;
        }
        if (_holes > 0)
        {
            CloseHoles();
        }
        _volumes.EnsureCapacity(_volumes.Count + volumes);
        _joining.EnsureCapacity(_joining.Count + volumes);
        _touching.EnsureCapacity(_touching.Count + volumes);
        _next.EnsureCapacity(_touching.Count + volumes);
        _pairs.EnsureCapacity(_touching.Count + volumes);
        _nextPairs.EnsureCapacity(_touching.Count + volumes);
        _started.EnsureCapacity(volumes);
        var list = group == 0 ? _ungrouped : FindList(group);
        if (list is null)
        {
            _room[group] = Math.Max(_room.GetValueOrDefault(group), volumes);
        }
        else
        {
            list.Reserve(list.Count + volumes);
        }
    }

    internal void Add(TriggerVolume v)
    {
        if (v.SystemIndex < 0)
        {
            if (_holes > 0 && _volumes.Count == _volumes.Capacity)
            {
                CloseHoles();
            }
            v.SystemIndex = _volumes.Count;
            _volumes.Add(v);
            _joining.Add(v);
        }
    }

    internal void Remove(TriggerVolume v)
    {
        if (v.SystemIndex >= 0)
        {
            _volumes[v.SystemIndex] = null;
            v.SystemIndex = -1;
            _holes++;
        }
        // it leaves the volumes in play at the next step
        Leave(v);
    }

    /// <summary>A registered volume was switched on: it comes into play at the next step.</summary>
    internal void SwitchedOn(TriggerVolume v)
    {
        if (v.SystemIndex >= 0 && !v.Listed)
        {
            _joining.Add(v);
        }
    }

    private static void Leave(TriggerVolume v)
    {
        if (v.Listed)
        {
            v.Listed = false;
            v.Still = false;
            v.List!.Mark(v.ListSlot);
            // its entry in a sweep list is stale from now on, even if it comes back before the next step
            v.ListEpoch++;
        }
    }

    private void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i];
            if (v is not null)
            {
                v.SystemIndex = w;
                _volumes[w++] = v;
            }
        }
        _volumes.RemoveRange(w, _volumes.Count - w);
        _holes = 0;
    }

    internal void Step()
    {
        Join();
        _ungrouped.Refresh(this, first: true);
        for (int g = 0; g < _groups.Count; g++)
        {
            _groups[g].Refresh(this, first: true);
        }
        if (_joining.Count > 0)
        {
            // a volume whose group changed in play joins its new group's list now
            Join();
            _ungrouped.Refresh(this, first: false);
            for (int g = 0; g < _groups.Count; g++)
            {
                _groups[g].Refresh(this, first: false);
            }
        }
        _next.Clear();
        _nextPairs.Clear();
        _started.Clear();

        // volumes of one group never meet each other (a crowd's soldiers and its bullets are many and close
        // together), so each group is swept only against the ungrouped volumes and the other groups
        SweepWithin(_ungrouped);
        for (int g = 0; g < _groups.Count; g++)
        {
            var list = _groups[g];
            if (list.Count == 0)
            {
                continue;
            }
            SweepAcross(list, _ungrouped, _ungroupedLongest);
            for (int h = g + 1; h < _groups.Count; h++)
            {
                SweepAcross(list, _groups[h], float.NaN);
            }
        }
        // the sweeps passed over pairs that both stood still: those in contact stay so
        var pairs = _pairs;
        for (int i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            if (a.Still && b.Still)
            {
                _next.Add(Key(a, b));
                _nextPairs.Add((a, b));
            }
        }
        (_touching, _next) = (_next, _touching);
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        for (int i = 0; i < _started.Count; i++)
        {
            var (a, b) = _started[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _started.Clear();
    }

    // newcomers go to the end of their group's list in the order they were registered, as a scan of every
    // volume would meet them
    private void Join()
    {
        var joining = _joining;
        int n = joining.Count;
        if (n == 0)
        {
            return;
        }
        for (int i = 1; i < n; i++)
        {
            var v = joining[i];
            int key = v.SystemIndex;
            int j = i - 1;
            while (j >= 0 && joining[j].SystemIndex > key)
            {
                joining[j + 1] = joining[j];
                j--;
            }
            if (j + 1 != i)
            {
                joining[j + 1] = v;
            }
        }
        for (int i = 0; i < n; i++)
        {
            var v = joining[i];
            if (v.Listed || v.SystemIndex < 0 || !v.Participates)
            {
                continue;
            }
            v.Listed = true;
            ListOf(v.Group).Append(v);
        }
        joining.Clear();
    }

    private SweepList ListOf(int group)
    {
        if (group == 0)
        {
            return _ungrouped;
        }
        if (FindList(group) is { } found)
        {
            return found;
        }
        // a group seen once keeps its list
        var list = new SweepList(group);
        if (_room.Remove(group, out int room))
        {
            list.Reserve(room);
        }
        _groups.Add(list);
        return list;
    }

    private SweepList? FindList(int group)
    {
        for (int g = 0; g < _groups.Count; g++)
        {
            if (_groups[g].Group == group)
            {
                return _groups[g];
            }
        }
        return null;
    }

    /// <summary>The volumes of one group in play, sorted by where they start along the road.</summary>
    internal sealed class SweepList(int group)
    {
        public readonly int Group = group;
        public Entry[] Items = new Entry[64];
        public int Count;
        // where the entries that did not stand still are, for the sweep within the list (the ungrouped one), and how
        // long the longest entry is along the road (NaN: not all finite; kept from walk to walk while nothing left or
        // changed shape, so it may be too long, which only looks back further)
        public int[] Moving = new int[64];
        public int MovingCount;
        public float Longest;
        // each entry's volume and node, in a slot of their own: the entries hold no references, so the sort moves
        // them as plain data
        private TriggerVolume?[] _volumes = new TriggerVolume?[64];
        private Node?[] _nodes = new Node?[64];
        private int[] _free = new int[64];
        private int _freeCount;
        private int _slots;
        // the slots of volumes that may have left play, changed group or shape since the last walk: only their
        // entries are looked at again in full; the others' nodes are read to see which moved
        private bool[] _marks = new bool[64];
        private int _marked;
        private int _wakesSeen = -1;
        // for carried entries, by slot: the nodes between the volume and its scene root as they were kept
        private Carry[] _carry = new Carry[64];
        private int _carrySeen = -1;
        // the ungrouped list: from each place, the first entry at or after it that is not watched and still, as the
        // last walk left them (while no walk moved an entry, quieted or woke one, and none joined or left)
        private int[] _quietTo = new int[64];
        private bool _quietHolds;

        public void Mark(int slot)
        {
            if (!_marks[slot])
            {
                _marks[slot] = true;
                _marked++;
            }
        }

        public void Reserve(int count)
        {
            if (count > Items.Length)
            {
                Array.Resize(ref Items, count);
                Array.Resize(ref _volumes, count);
                Array.Resize(ref _nodes, count);
                Array.Resize(ref _free, count);
                Array.Resize(ref _marks, count);
                Array.Resize(ref Moving, count);
                Array.Resize(ref _carry, count);
                Array.Resize(ref _quietTo, count);
            }
        }

        public TriggerVolume VolumeAt(int slot) => _volumes[slot]!;

        public void Append(TriggerVolume v)
        {
            if (Count == Items.Length)
            {
                Reserve(Items.Length * 2);
            }
            int slot = _freeCount > 0 ? _free[--_freeCount] : _slots++;
            _volumes[slot] = v;
            _nodes[slot] = v.Node;
            Items[Count++] = new Entry { Slot = slot, Epoch = v.ListEpoch, Version = -1, Fresh = true };
            _quietHolds = false;
            v.List = this;
            v.ListSlot = slot;
            v.Still = false;
        }

        private void Free(int slot)
        {
            _volumes[slot] = null;
            _nodes[slot] = null;
            _carry[slot] = default;
            Unmark(slot);
            _free[_freeCount++] = slot;
        }

        private void Unmark(int slot)
        {
            if (_marks[slot])
            {
                _marks[slot] = false;
                _marked--;
            }
        }

        // in one walk: volumes no longer in play leave, the bounds of those that moved are worked out again, and
        // each is sorted into place (stable, and nearly linear on a list that is almost in order)
        // a volume stands still in a step when it was in play at the last one and its bounds were not worked out anew
        // (in the second walk of a step it must have stood still in the first as well)
        public void Refresh(TriggerSystem system, bool first)
        {
            var items = Items;
            int n = Count;
            int w = 0;
            // no watched node moved: only the nodes of the entries not watched need reading
            int wakes = system.Wakes;
            bool calm = _wakesSeen == wakes;
            var marks = _marks;
            bool anyMarked = _marked > 0;
            var volumes = _volumes;
            var nodes = _nodes;
            // nothing marked and no watched node moved: a run of watched entries that stood still and are in order
            // needs nothing at all (most of the road)
            bool passing = calm && !anyMarked;
            bool keep = Group == 0;
            var at = Moving;
            int moving = 0;
            float longest = passing ? Longest : 0f;
            // no node a carried entry adds up through changed its own placement since the last walk
            int carryWakes = system.CarryWakes;
            bool carryCalm = _carrySeen == carryWakes;
            var carry = _carry;
            // the runs as the last walk left them: passed in one jump each
            bool jump = passing && keep && _quietHolds;
            var quietTo = _quietTo;
            bool reshaped = !passing;
            for (int i = 0; i < n; i++)
            {
                if (passing && w == i)
                {
                    float before = i > 0 ? items[i - 1].Min.Z : float.NegativeInfinity;
                    if (jump && !(before > items[i].Min.Z))
                    {
                        CheckQuiet(i, quietTo[i], n);
                        i = quietTo[i];
                    }
                    else
                    {
                        while (i < n && items[i].Watched && items[i].Still && !(before > items[i].Min.Z))
                        {
                            before = items[i].Min.Z;
                            i++;
                        }
                    }
                    w = i;
                    if (i == n)
                    {
                        break;
                    }
                }
                // watched and still before this walk: the runs change when that does
                bool quiet = items[i].Watched && items[i].Still;
                bool marked = anyMarked && marks[items[i].Slot];
                if (marked)
                {
                    var v = volumes[items[i].Slot]!;
                    if (items[i].Epoch != v.ListEpoch)
                    {
                        Free(items[i].Slot);
                        continue;
                    }
                    if (!v.Participates || v.Group != Group)
                    {
                        bool moved = v.Participates;
                        Leave(v);
                        if (moved)
                        {
                            system._joining.Add(v);
                        }
                        Free(items[i].Slot);
                        continue;
                    }
                    Unmark(items[i].Slot);
                }
                bool changed = false;
                bool reread = false;
                if (items[i].Carried)
                {
                    ref var c = ref carry[items[i].Slot];
                    if (!marked && carryCalm && c.Bounds(ref items[i]))
                    {
                        changed = true;
                        goto placed;
                    }
                    // read again from now on: the node's version has moved if the root or a node between did
                    items[i].Carried = false;
                    reread = c.Moved(carryCalm);
                    c = default;
                    if (!reread)
                    {
                        // brought up to date, so that the next move of the root reaches it (its version moves)
                        var standing = nodes[items[i].Slot]!;
                        _ = standing.WorldMatrix;
                        items[i].Version = standing.TransformVersion;
                    }
                }
                if (marked || reread || (!(calm && items[i].Watched) && nodes[items[i].Slot]!.TransformVersion != items[i].Version))
                {
                    var node = nodes[items[i].Slot]!;
                    ref readonly var m = ref node.WorldMatrix;
                    if (!marked && items[i].Parts && node.TurnStamp == items[i].TurnStamp)
                    {
                        // only moved (a crowd running): the entry adds the move as the volume would, without reading
                        // it; the volume works its own points out when a pair test needs them
                        var move = m.W.AsVector3();
                        if (items[i].Shape == TriggerShape.Capsule)
                        {
                            var a = items[i].A + move;
                            var b = items[i].B + move;
                            items[i].Min = Vector3.Min(a, b) - items[i].Extent;
                            items[i].Max = Vector3.Max(a, b) + items[i].Extent;
                        }
                        else
                        {
                            var c = items[i].A + move;
                            items[i].Min = c - items[i].Extent;
                            items[i].Max = c + items[i].Extent;
                        }
                        items[i].Version = node.TransformVersion;
                        changed = true;
                        if (first && carryCalm && node.Parent is not null)
                        {
                            Carrying(ref items[i], ref carry[items[i].Slot], node);
                        }
                    }
                    else
                    {
                        items[i].Candidate = false;
                        var v = volumes[items[i].Slot]!;
                        changed = v.ComputeBounds();
                        items[i].Version = v.BoundsVersion;
                        items[i].Min = v.Min;
                        items[i].Max = v.Max;
                        if (changed || !items[i].Parts)
                        {
                            v.GetParts(out items[i].TurnStamp, out items[i].A, out items[i].B, out items[i].Extent);
                            items[i].Shape = v.Shape;
                            items[i].Parts = true;
                        }
                    }
                }
                placed:
                if (changed)
                {
                    items[i].Watched = false;
                    items[i].StillWalks = 0;
                }
                else if (first && !items[i].Watched && ++items[i].StillWalks >= WATCH_AFTER)
                {
                    // read only until it has stood still a while: most of the road never moves
                    items[i].Watched = true;
                    nodes[items[i].Slot]!.TriggerWatch = true;
                }
                bool still = !changed && !items[i].Fresh && (first || items[i].Still);
                items[i].Fresh = false;
                if (still != items[i].Still)
                {
                    items[i].Still = still;
                    volumes[items[i].Slot]!.Still = still;
                }
                reshaped |= quiet != (items[i].Watched && still);
                float z = items[i].Min.Z;
                int j = w - 1;
                int place = w;
                if (j >= 0 && items[j].Min.Z > z)
                {
                    reshaped = true;
                    var entry = items[i];
                    do
                    {
                        items[j + 1] = items[j];
                        j--;
                    }
                    while (j >= 0 && items[j].Min.Z > z);
                    items[j + 1] = entry;
                    place = j + 1;
                    if (keep)
                    {
                        for (int q = 0; q < moving; q++)
                        {
                            if (at[q] >= place)
                            {
                                at[q]++;
                            }
                        }
                    }
                }
                else if (w != i)
                {
                    items[w] = items[i];
                }
                if (keep)
                {
                    float length = items[place].Max.Z - z;
                    if (!(length <= longest))
                    {
                        longest = length > longest ? length : float.NaN;
                    }
                    if (!still)
                    {
                        at[moving++] = place;
                    }
                }
                w++;
            }
            Count = w;
            MovingCount = moving;
            Longest = longest < float.PositiveInfinity ? longest : float.NaN;
            _wakesSeen = wakes;
            _carrySeen = carryWakes;
            if (keep && (reshaped || !_quietHolds))
            {
                int next = w;
                for (int k = w - 1; k >= 0; k--)
                {
                    if (!(items[k].Watched && items[k].Still))
                    {
                        next = k;
                    }
                    quietTo[k] = next;
                }
                _quietHolds = true;
            }
        }

        [System.Diagnostics.Conditional("DEBUG")]
        private void CheckQuiet(int from, int to, int n)
        {
            if (to < from || to > n)
            {
                throw new InvalidOperationException($"the run from entry {from} of {n} is noted to end at {to}");
            }
            for (int k = from; k < to; k++)
            {
                if (!(Items[k].Watched && Items[k].Still))
                {
                    throw new InvalidOperationException($"entry {k} of {n} is noted in a run of watched still entries, and is not one");
                }
            }
        }

        // an entry that only moved, under a parent: once the nodes up to its scene root are seen twice in a row as they
        // were, it is carried; nodes that move by themselves (a walker) are looked at again only a while later
        private static void Carrying(ref Entry e, ref Carry c, Node node)
        {
            if (e.CarryWait > 0)
            {
                e.CarryWait--;
                return;
            }
            if (c.Take(node, e.Candidate))
            {
                e.Carried = true;
                e.Candidate = false;
                return;
            }
            e.CarryWait = e.Candidate || c.Depth == 0 ? CARRY_WAIT : (byte)0;
            e.Candidate = !e.Candidate && c.Depth > 0;
        }
    }

    // the most nodes from a volume's own up to its scene root's child for its entry to be carried
    private const int CARRY_DEPTH = 4;

    // walks before an entry whose nodes moved by themselves is looked at again
    private const byte CARRY_WAIT = 30;

    [System.Runtime.CompilerServices.InlineArray(CARRY_DEPTH)]
    internal struct CarryNodes
    {
        private Node? _first;
    }

    /// <summary>
    /// A volume whose node and the nodes above it keep their placements under their parents (a crowd's soldiers
    /// running with it): each node's world translation is the one it carries plus its parent's, so the entry adds them
    /// up from the scene root's in the same order, and reads none of the nodes (nobody works out their matrices for
    /// the step). A change of their own marks the nodes (the step is told); a turn of the root, or a sign of a
    /// translation changing (which the rows take in), sends the entry back to reading its node.
    /// </summary>
    internal struct Carry
    {
        public Node? Top;
        public int Depth;
        public int TopStamp;
        public int TopVersion;
        // the signs each node's rows were made with (a byte a node, the root's child first), as Sign reads them
        public int Signs;
        // what each node's translation adds to its parent's, from the volume's node up; above the nodes there are,
        // a negative zero, which adds nothing to any sum (and the checks of the root's signs repeat), so that every
        // entry runs the same four additions
        public Vector4 Move0;
        public Vector4 Move1;
        public Vector4 Move2;
        public Vector4 Move3;
        public CarryNodes Nodes;

        // notes the nodes from <paramref name="node"/> (its matrix read just now) up; true when they are as noted at the
        // last walk (<paramref name="again"/>), and then marks them
        public bool Take(Node node, bool again)
        {
            var n = node;
            int k = 0;
            bool same = again;
            int packed = 0;
            int signs = 0;
            while (n.Parent is { } parent)
            {
                signs = n.MoveSigns;
                if (k == CARRY_DEPTH || signs < 0)
                {
                    Depth = 0;
                    return false;
                }
                var move = n.CarriedMove;
                ref var kept = ref MoveAt(k);
                same = same && Nodes[k] == n && Affine.SameBits(kept, move);
                Nodes[k] = n;
                kept = move;
                packed |= signs << (8 * (CARRY_DEPTH - 1 - k));
                n = parent;
                k++;
            }
            for (int q = k; q < CARRY_DEPTH; q++)
            {
                MoveAt(q) = new Vector4(-0f);
                packed |= signs << (8 * (CARRY_DEPTH - 1 - q));
            }
            same = same && Depth == k && Top == n && Signs == packed;
            Depth = k;
            Top = n;
            Signs = packed;
            if (!same || k == 0)
            {
                return false;
            }
            TopStamp = n.TurnStamp;
            TopVersion = n.TransformVersion;
            for (int i = 0; i < k; i++)
            {
                Nodes[i]!.TriggerCarry = true;
            }
            return true;
        }

        [System.Diagnostics.CodeAnalysis.UnscopedRef]
        private ref Vector4 MoveAt(int k) => ref k == 0 ? ref Move0 : ref k == 1 ? ref Move1 : ref k == 2 ? ref Move2 : ref Move3;

        // the bounds from the root's translation, each node's added as its world matrix adds it; false when the entry
        // must read its node instead
        public bool Bounds(ref Entry e)
        {
            var top = Top!;
            ref readonly var m = ref top.WorldMatrix;
            int version = top.TransformVersion;
            if (top.TurnStamp != TopStamp || version == TopVersion)
            {
                // turned, or stood still (the entry's watch then works as before)
                return false;
            }
            var w = m.W;
            int seen = Sign(w);
            w = Move3 + w;
            seen |= Sign(w) << 8;
            w = Move2 + w;
            seen |= Sign(w) << 16;
            w = Move1 + w;
            seen |= Sign(w) << 24;
            w = Move0 + w;
            if (seen != Signs)
            {
                return false;
            }
            TopVersion = version;
            var move = w.AsVector3();
            var a = e.A + move;
            var b = e.B + move;
            e.Min = Vector3.Min(a, b) - e.Extent;
            e.Max = Vector3.Max(a, b) + e.Extent;
            return true;
        }

        // the four sign bits, and above them a bit for each lane that is not finite (the rows' signs are then unknown)
        private static int Sign(Vector4 v)
        {
            var lanes = v.AsVector128();
            uint finite = Vector128.Equals(lanes - lanes, Vector128<float>.Zero).ExtractMostSignificantBits();
            return (int)(lanes.ExtractMostSignificantBits() | ((~finite & 15) << 4));
        }

        // whether the node's version moved since the last walk: the root moved, or a node between changed (when
        // <paramref name="calm"/>, none did)
        public readonly bool Moved(bool calm)
        {
            if (Top!.TransformVersion != TopVersion)
            {
                return true;
            }
            if (!calm)
            {
                for (int k = 0; k < Depth; k++)
                {
                    if (!Nodes[k]!.TriggerCarry)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }

    // walks an entry's bounds must stay as they were before its node is watched instead of read
    private const int WATCH_AFTER = 2;

    // the bounds are copied in, so that the sweeps turn away most pairs without reading the volumes
    internal struct Entry
    {
        // first what the calm walk and the sweeps read of every entry, so that it shares one cache line
        public Vector3 Min;
        public Vector3 Max;
        public int Slot;
        public bool Fresh;
        public bool Still;
        public bool Watched;
        // the volume's turned points, kept while the node's turn stamp stays
        public bool Parts;
        public int Epoch;
        public int Version;
        // its bounds are added up from its scene root's translation (see Carry)
        public bool Carried;
        // the nodes up to its scene root were noted at the last walk that read it
        public bool Candidate;
        public byte CarryWait;
        public TriggerShape Shape;
        public int StillWalks;
        public int TurnStamp;
        public Vector3 A;
        public Vector3 B;
        public Vector3 Extent;
    }

    private static bool BoundsMeet(in Entry a, in Entry b) =>
        !(a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z);

    // every pair of one list sorted along the road whose extents along it overlap
    // the pairs the sweep within a list found, as (first << 32 | second) positions, to be tried in the full sweep's order;
    // a step finding more (a heap of volumes all in one place) sweeps the whole list instead
    private readonly long[] _found = new long[256];
    // how long the longest of the ungrouped volumes is along the road (NaN when not all are finite)
    private float _ungroupedLongest = float.NaN;

    // the pairs of a list are those with one volume that moved: its later neighbours are met as the full sweep
    // meets them, and those before it that stood still by looking back as far as the longest volume reaches
    private void SweepWithin(SweepList list)
    {
        var items = list.Items;
        int n = list.Count;
        var at = list.Moving;
        int moving = list.MovingCount;
        float longest = list.Longest;
        _ungroupedLongest = longest;
        if (float.IsNaN(longest) || moving * 4 > n)
        {
            SweepAll(list);
            return;
        }
        int found = 0;
        for (int k = 0; k < moving; k++)
        {
            int m = at[k];
            ref readonly var b = ref items[m];
            float maxZ = b.Max.Z;
            for (int j = m + 1; j < n && !(items[j].Min.Z > maxZ); j++)
            {
                if (BoundsMeet(b, items[j]) && !Found(ref found, m, j))
                {
                    SweepAll(list);
                    return;
                }
            }
            float minZ = b.Min.Z;
            float reach = minZ - Reach(longest, minZ);
            for (int i = m - 1; i >= 0 && items[i].Min.Z >= reach; i--)
            {
                // a pair of two that moved is found from the first of them
                if (items[i].Still && !(minZ > items[i].Max.Z) && BoundsMeet(items[i], b) && !Found(ref found, i, m))
                {
                    SweepAll(list);
                    return;
                }
            }
        }
        var pairs = _found;
        for (int i = 1; i < found; i++)
        {
            long key = pairs[i];
            int j = i - 1;
            while (j >= 0 && pairs[j] > key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = key;
        }
        for (int i = 0; i < found; i++)
        {
            Test(list.VolumeAt(items[(int)(pairs[i] >> 32)].Slot), list.VolumeAt(items[(int)pairs[i]].Slot));
        }
    }

    private bool Found(ref int found, int first, int second)
    {
        if (found == _found.Length)
        {
            return false;
        }
        _found[found++] = ((long)first << 32) | (uint)second;
        return true;
    }

    // more than the farthest a volume can reach back along the road from <paramref name="z"/>, rounding included
    private static float Reach(float longest, float z) => longest * 1.001f + MathF.Abs(z) * 1e-5f + 1e-3f;

    // every pair of one list sorted along the road whose extents along it overlap
    private void SweepAll(SweepList list)
    {
        var items = list.Items;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            ref readonly var a = ref items[i];
            float maxZ = a.Max.Z;
            for (int j = i + 1; j < n; j++)
            {
                ref readonly var b = ref items[j];
                if (b.Min.Z > maxZ)
                {
                    break;
                }
                if (!(a.Still && b.Still) && BoundsMeet(a, b))
                {
                    Test(list.VolumeAt(a.Slot), list.VolumeAt(b.Slot));
                }
            }
        }
    }

    // every pair of one volume from each list: the two lists are walked together in order along the road, and each
    // volume taken is tried against those of the other list that start before it ends
    // (<paramref name="longest"/>: how long the second list's longest volume is, NaN when not known)
    private void SweepAcross(SweepList firstList, SweepList secondList, float longest)
    {
        var first = firstList.Items;
        var second = secondList.Items;
        int firstCount = firstList.Count;
        int secondCount = secondList.Count;
        int i = 0;
        int j = 0;
        if (firstCount > 0 && float.IsFinite(longest) && float.IsFinite(first[0].Min.Z))
        {
            // the second list's volumes that end before the first list's first starts meet none of them: the walk
            // would take each and try nothing
            float start = first[0].Min.Z;
            float before = start - Reach(longest, start);
            int hi = secondCount;
            while (j < hi)
            {
                int mid = (j + hi) >>> 1;
                if (second[mid].Min.Z < before)
                {
                    j = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
        }
        while (i < firstCount && j < secondCount)
        {
            // a run of one list's volumes that would each be taken before the other's next one and meet nothing (the
            // same two comparisons as below, side by side)
            float next = second[j].Min.Z;
            if (first[i].Min.Z <= next && !(next <= first[i].Max.Z))
            {
                do
                {
                    i++;
                }
                while (i < firstCount && first[i].Min.Z <= next && !(next <= first[i].Max.Z));
                continue;
            }
            next = first[i].Min.Z;
            if (!(next <= second[j].Min.Z) && !(next <= second[j].Max.Z))
            {
                do
                {
                    j++;
                }
                while (j < secondCount && !(next <= second[j].Min.Z) && !(next <= second[j].Max.Z));
                continue;
            }
            if (first[i].Min.Z <= second[j].Min.Z)
            {
                ref readonly var a = ref first[i++];
                float maxZ = a.Max.Z;
                for (int k = j; k < secondCount && second[k].Min.Z <= maxZ; k++)
                {
                    if (!(a.Still && second[k].Still) && BoundsMeet(a, second[k]))
                    {
                        Test(firstList.VolumeAt(a.Slot), secondList.VolumeAt(second[k].Slot));
                    }
                }
            }
            else
            {
                ref readonly var b = ref second[j++];
                float maxZ = b.Max.Z;
                for (int k = i; k < firstCount && first[k].Min.Z <= maxZ; k++)
                {
                    if (!(b.Still && first[k].Still) && BoundsMeet(b, first[k]))
                    {
                        Test(secondList.VolumeAt(b.Slot), firstList.VolumeAt(first[k].Slot));
                    }
                }
            }
        }
    }

    private void Test(TriggerVolume a, TriggerVolume b)
    {
        // a volume that only moved has its own points brought up to date here
        a.ComputeBounds();
        b.ComputeBounds();
        if ((a.Group != 0 && a.Group == b.Group) || !Overlap(a, b) || Ignored(a, b))
        {
            return;
        }
        long key = Key(a, b);
        _next.Add(key);
        _nextPairs.Add((a, b));
        if (!_touching.Contains(key))
        {
            _started.Add(a.Id < b.Id ? (a, b) : (b, a));
        }
    }

    private static void Deliver(TriggerVolume self, TriggerVolume other)
    {
        // either side may have been switched off by the other's handler
        if (!self.Participates || !other.Participates)
        {
            return;
        }
        var comps = self.Node.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled)
            {
                c.InvokeTriggerEnter(other);
            }
        }
    }

    private static long Key(TriggerVolume a, TriggerVolume b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private static bool Ignored(TriggerVolume a, TriggerVolume b)
    {
        if (a.Group != 0 && a.Group == b.Group)
        {
            return true;
        }
        var na = a.Node;
        var nb = b.Node;
        return na == nb || na.IsChildOf(nb) || nb.IsChildOf(na);
    }

    // the sweeps have already found the bounds meeting
    private static bool Overlap(TriggerVolume a, TriggerVolume b)
    {
        bool roundA = a.Shape != TriggerShape.Box;
        bool roundB = b.Shape != TriggerShape.Box;
        if (roundA && roundB)
        {
            float d2 = SegmentSegmentDistanceSquared(a.SegA, a.SegB, b.SegA, b.SegB);
            float r = a.WorldRadius + b.WorldRadius;
            return d2 <= r * r;
        }
        if (roundA)
        {
            return RoundVersusBox(a, b);
        }
        if (roundB)
        {
            return RoundVersusBox(b, a);
        }
        return true;
    }

    private static bool RoundVersusBox(TriggerVolume round, TriggerVolume box)
    {
        // the distance from a point of the segment to the box is convex along the segment, so a ternary
        // search finds the nearest point; sampling a few points misses boxes beside a long capsule
        var a = round.SegA;
        var d = round.SegB - round.SegA;
        float r2 = round.WorldRadius * round.WorldRadius;
        if (d.LengthSquared() < 1e-12f)
        {
            return DistanceSquaredToBox(a, box) <= r2;
        }
        if (d.X == 0f && d.Z == 0f)
        {
            // an upright capsule (a soldier): the nearest distance has a closed form, and a case clearly in or out
            // is answered by it; one within a millimetre or so of touching is left to the search, whose answer it is
            var low = box.Min;
            var high = box.Max;
            float dx = MathF.Max(MathF.Max(low.X - a.X, a.X - high.X), 0f);
            float dz = MathF.Max(MathF.Max(low.Z - a.Z, a.Z - high.Z), 0f);
            float bottom = MathF.Min(a.Y, round.SegB.Y);
            float top = MathF.Max(a.Y, round.SegB.Y);
            float dy = MathF.Max(MathF.Max(low.Y - top, bottom - high.Y), 0f);
            float near = dx * dx + dy * dy + dz * dz;
            float r = round.WorldRadius;
            float slack = 1e-3f + 1e-3f * r + 1e-6f * (MathF.Abs(a.X) + MathF.Abs(a.Y) + MathF.Abs(a.Z) + MathF.Abs(d.Y));
            if (r > slack && near < (r - slack) * (r - slack))
            {
                return true;
            }
            if (near > (r + slack) * (r + slack))
            {
                return false;
            }
        }
        float lo = 0f;
        float hi = 1f;
        for (int i = 0; i < 40 && hi - lo > 1e-6f; i++)
        {
            float m1 = lo + (hi - lo) / 3f;
            float m2 = hi - (hi - lo) / 3f;
            if (DistanceSquaredToBox(a + d * m1, box) <= DistanceSquaredToBox(a + d * m2, box))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }
        return DistanceSquaredToBox(a + d * ((lo + hi) * 0.5f), box) <= r2;
    }

    private static float DistanceSquaredToBox(Vector3 p, TriggerVolume box) => Vector3.DistanceSquared(p, Vector3.Clamp(p, box.Min, box.Max));

    private static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= 1e-9f && e <= 1e-9f)
        {
            return Vector3.Dot(r, r);
        }
        if (a <= 1e-9f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-9f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom != 0f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }
}
