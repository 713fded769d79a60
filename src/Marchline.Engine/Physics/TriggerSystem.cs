using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// Finds trigger volumes that start to overlap. The road is long and thin, so a sort and sweep along z
/// keeps the candidate pairs few; boxes test as their world bounds, spheres and capsules exactly.
/// </summary>
public sealed class TriggerSystem
{
    // a removed volume leaves a hole, closed up at the next step: a road's thousand volumes come and go
    // in constant time each, in the order they came
    private readonly List<TriggerVolume?> _volumes = [];
    private int _holes;
    private readonly List<TriggerVolume> _active = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _next = [];
    private readonly List<(TriggerVolume A, TriggerVolume B)> _started = [];
    private readonly List<TriggerVolume> _ungrouped = [];
    private readonly List<(int Group, List<TriggerVolume> Volumes)> _groups = [];
    private int _groupCount;

    /// <summary>Pairs in contact after the last step.</summary>
    public int TouchingCount => _touching.Count;

    internal void Add(TriggerVolume v)
    {
        if (v.SystemIndex < 0)
        {
            v.SystemIndex = _volumes.Count;
            _volumes.Add(v);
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
        v.Listed = false;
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
        // the volumes in play keep their places from the last frame, so the sort below has little to do
        if (_holes > 0)
        {
            CloseHoles();
        }
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            // a volume removed since the last step is no longer listed
            if (v.Listed && v.Participates)
            {
                _active[w++] = v;
            }
            else
            {
                v.Listed = false;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _volumes.Count; i++)
        {
            var v = _volumes[i]!;
            if (v.Participates)
            {
                v.ComputeBounds();
                if (!v.Listed)
                {
                    v.Listed = true;
                    _active.Add(v);
                }
            }
        }
        SortByMinZ(_active);
        _next.Clear();
        _started.Clear();

        // volumes of one group never meet each other (a crowd's soldiers and its bullets are many and close
        // together), so each group is swept only against the ungrouped volumes and the other groups
        _ungrouped.Clear();
        for (int g = 0; g < _groupCount; g++)
        {
            _groups[g].Volumes.Clear();
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var v = _active[i];
            if (v.Group == 0)
            {
                _ungrouped.Add(v);
            }
            else
            {
                GroupList(v.Group).Add(v);
            }
        }
        SweepWithin(_ungrouped);
        for (int g = 0; g < _groupCount; g++)
        {
            var list = _groups[g].Volumes;
            if (list.Count == 0)
            {
                continue;
            }
            SweepAcross(list, _ungrouped);
            for (int h = g + 1; h < _groupCount; h++)
            {
                SweepAcross(list, _groups[h].Volumes);
            }
        }
        (_touching, _next) = (_next, _touching);
        for (int i = 0; i < _started.Count; i++)
        {
            var (a, b) = _started[i];
            Deliver(a, b);
            Deliver(b, a);
        }
        _started.Clear();
    }

    private List<TriggerVolume> GroupList(int group)
    {
        for (int g = 0; g < _groupCount; g++)
        {
            if (_groups[g].Group == group)
            {
                return _groups[g].Volumes;
            }
        }
        // a group seen once keeps its list
        _groups.Add((group, []));
        return _groups[_groupCount++].Volumes;
    }

    // every pair of one list sorted along the road whose extents along it overlap
    private void SweepWithin(List<TriggerVolume> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (b.Min.Z > a.Max.Z)
                {
                    break;
                }
                Test(a, b);
            }
        }
    }

    // every pair of one volume from each list: the two lists are walked together in order along the road, and each
    // volume taken is tried against those of the other list that start before it ends
    private void SweepAcross(List<TriggerVolume> first, List<TriggerVolume> second)
    {
        int i = 0;
        int j = 0;
        while (i < first.Count && j < second.Count)
        {
            if (first[i].Min.Z <= second[j].Min.Z)
            {
                var a = first[i++];
                for (int k = j; k < second.Count && second[k].Min.Z <= a.Max.Z; k++)
                {
                    Test(a, second[k]);
                }
            }
            else
            {
                var b = second[j++];
                for (int k = i; k < first.Count && first[k].Min.Z <= b.Max.Z; k++)
                {
                    Test(b, first[k]);
                }
            }
        }
    }

    private void Test(TriggerVolume a, TriggerVolume b)
    {
        if ((a.Group != 0 && a.Group == b.Group) || !Overlap(a, b) || Ignored(a, b))
        {
            return;
        }
        long key = Key(a, b);
        _next.Add(key);
        if (!_touching.Contains(key))
        {
            _started.Add(a.Id < b.Id ? (a, b) : (b, a));
        }
    }

    // stable, and nearly linear on a list that is almost in order
    private static void SortByMinZ(List<TriggerVolume> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var v = list[i];
            float z = v.Min.Z;
            int j = i - 1;
            while (j >= 0 && list[j].Min.Z > z)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = v;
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

    private static bool Overlap(TriggerVolume a, TriggerVolume b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z)
        {
            return false;
        }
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
