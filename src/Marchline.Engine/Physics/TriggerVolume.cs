using System.Numerics;

namespace Marchline.Engine;

public enum TriggerShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A trigger volume on a node. Contacts are reported once when two volumes start to overlap, to the
/// components of both nodes; the node's tag tells what was touched. Volumes on the same node or on a node
/// and its descendants never touch each other, nor do two volumes with the same non-zero <see cref="Group"/>.
/// </summary>
public sealed class TriggerVolume : Component
{
    private static int s_nextId;

    public TriggerVolume() => Id = Interlocked.Increment(ref s_nextId);

    internal int Id { get; }

    private TriggerShape _shape = TriggerShape.Box;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private float _radius = 0.5f;
    private float _height = 2f;

    // the bounds are worked out again only when the node has moved or the shape changed since the last time
    private int _boundsVersion = -1;
    // while the node's turn and scale stay as they were, the shape's turned points are kept and only shifted
    private bool _reshaped = true;
    private int _turnStamp;
    private Vector3 _turnedCenter;
    private Vector3 _turnedA;
    private Vector3 _turnedB;
    private Vector3 _extent;

    public TriggerShape Shape
    {
        get => _shape;
        set => Reshape(ref _shape, value);
    }

    /// <summary>Centre in the node's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set => Reshape(ref _center, value);
    }

    /// <summary>Box size in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set => Reshape(ref _size, value);
    }

    /// <summary>Sphere or capsule radius in local units (scaled by the largest axis of the node's scale).</summary>
    public float Radius
    {
        get => _radius;
        set => Reshape(ref _radius, value);
    }

    /// <summary>Capsule height along the node's local y, end to end.</summary>
    public float Height
    {
        get => _height;
        set => Reshape(ref _height, value);
    }

    /// <summary>Volumes sharing a non-zero group never report contacts with each other.</summary>
    public int Group
    {
        get => _group;
        set
        {
            if (_group != value)
            {
                _group = value;
                Changed();
            }
        }
    }

    private int _group;

    /// <summary>The collider's own on/off switch, apart from the component's and the node's.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
            {
                return;
            }
            _isOn = value;
            Changed();
            if (value && IsActiveAndEnabled)
            {
                World.Triggers.SwitchedOn(this);
            }
        }
    }

    private bool _isOn = true;

    internal bool Participates => IsOn && IsActiveAndEnabled;

    /// <summary>On the trigger system's list of volumes in play.</summary>
    internal bool Listed;

    /// <summary>In play at the last step and at this one, its bounds as they were.</summary>
    internal bool Still;

    /// <summary>The sweep list it was last put on.</summary>
    internal TriggerSystem.SweepList? List;

    /// <summary>Its slot in that list.</summary>
    internal int ListSlot;

    /// <summary>Moves on each time the volume leaves play, so that a sweep list's entry made before is known as stale.</summary>
    internal int ListEpoch;

    /// <summary>Where it is in the trigger system's list of all volumes; -1 when not on it.</summary>
    internal int SystemIndex = -1;

    // world-space bounds as of the last ComputeBounds (a sweep list works out those of a volume that only moved
    // itself, and asks the volume only for a pair test)
    internal Vector3 Min;
    internal Vector3 Max;
    internal Vector3 WorldCenter;
    internal float WorldRadius;
    internal Vector3 SegA;
    internal Vector3 SegB;

    private void Reshape<T>(ref T field, T value)
    {
        field = value;
        _boundsVersion = -1;
        _reshaped = true;
        Changed();
    }

    // the sweep list it is on looks again at each of its volumes at the next step
    private void Changed()
    {
        if (Listed)
        {
            List!.Mark(ListSlot);
        }
    }

    /// <summary>
    /// The parts of the last bounds that stay while the node's turn and scale do (its turn stamp then): the turned
    /// ends (both the centre for a box or a sphere) and the half size added to them.
    /// </summary>
    internal void GetParts(out int turnStamp, out Vector3 a, out Vector3 b, out Vector3 extent)
    {
        turnStamp = _turnStamp;
        switch (Shape)
        {
            case TriggerShape.Sphere:
                a = b = _turnedCenter;
                extent = new Vector3(WorldRadius);
                break;
            case TriggerShape.Capsule:
                a = _turnedA;
                b = _turnedB;
                extent = new Vector3(WorldRadius);
                break;
            default:
                a = b = _turnedCenter;
                extent = _extent;
                break;
        }
    }

    /// <summary>The node's transform version the bounds were last worked out for.</summary>
    internal int BoundsVersion => _boundsVersion;

    /// <summary>Works the bounds out again if the node moved or the shape changed; false when they are as they were.</summary>
    internal bool ComputeBounds()
    {
        // the version moves on whenever the node's world matrix may have changed; reading the matrix does not move it
        var node = Node;
        int version = node.TransformVersion;
        if (_boundsVersion == version)
        {
            return false;
        }
        _boundsVersion = version;
        ref readonly var m = ref node.WorldMatrix;
        var move = m.W.AsVector3();
        if (!_reshaped && _turnStamp == node.TurnStamp)
        {
            // the node only moved: each point is its turned part plus the translation, as the full transform adds it
            WorldCenter = _turnedCenter + move;
            switch (Shape)
            {
                case TriggerShape.Sphere:
                    Min = WorldCenter - new Vector3(WorldRadius);
                    Max = WorldCenter + new Vector3(WorldRadius);
                    SegA = SegB = WorldCenter;
                    break;
                case TriggerShape.Capsule:
                    SegA = _turnedA + move;
                    SegB = _turnedB + move;
                    Min = Vector3.Min(SegA, SegB) - new Vector3(WorldRadius);
                    Max = Vector3.Max(SegA, SegB) + new Vector3(WorldRadius);
                    break;
                default:
                    Min = WorldCenter - _extent;
                    Max = WorldCenter + _extent;
                    SegA = SegB = WorldCenter;
                    break;
            }
            return true;
        }
        _reshaped = false;
        _turnStamp = node.TurnStamp;
        _turnedCenter = Affine.Turn(new Vector4(Center, 0f), m).AsVector3();
        WorldCenter = _turnedCenter + move;
        switch (Shape)
        {
            case TriggerShape.Sphere:
                var scale = node.LossyScale;
                WorldRadius = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                Min = WorldCenter - new Vector3(WorldRadius);
                Max = WorldCenter + new Vector3(WorldRadius);
                SegA = SegB = WorldCenter;
                break;
            case TriggerShape.Capsule:
                {
                    var lossy = node.LossyScale;
                    WorldRadius = Radius * MathF.Max(MathF.Abs(lossy.X), MathF.Abs(lossy.Z));
                    float half = MathF.Max(0f, Height * 0.5f - Radius);
                    _turnedA = Affine.Turn(new Vector4(Center + new Vector3(0f, -half, 0f), 0f), m).AsVector3();
                    _turnedB = Affine.Turn(new Vector4(Center + new Vector3(0f, half, 0f), 0f), m).AsVector3();
                    SegA = _turnedA + move;
                    SegB = _turnedB + move;
                    Min = Vector3.Min(SegA, SegB) - new Vector3(WorldRadius);
                    Max = Vector3.Max(SegA, SegB) + new Vector3(WorldRadius);
                    break;
                }
            default:
                {
                    // the world bounds of the turned box
                    var h = Size * 0.5f;
                    var ax = new Vector3(m.M11, m.M12, m.M13) * h.X;
                    var ay = new Vector3(m.M21, m.M22, m.M23) * h.Y;
                    var az = new Vector3(m.M31, m.M32, m.M33) * h.Z;
                    _extent = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
                    Min = WorldCenter - _extent;
                    Max = WorldCenter + _extent;
                    SegA = SegB = WorldCenter;
                    break;
                }
        }
        return true;
    }
}
