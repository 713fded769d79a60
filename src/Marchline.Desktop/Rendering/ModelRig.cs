using System.Numerics;
using Marchline.Engine;

namespace Marchline.Desktop;

/// <summary>What one part of a figure does in a pose.</summary>
internal enum RigPart
{
    Torso,
    LegLeft,
    LegRight,
    ArmLeft,
    ArmRight,

    /// <summary>A gun or weapon: follows the hand of its side but keeps pointing forward.</summary>
    Held,
}

/// <summary>A figure's pose as a few numbers, in degrees and model units, blended between animation states.</summary>
internal struct FigurePose
{
    public float LegLeft;
    public float LegRight;
    public float ArmLeft;
    public float ArmRight;

    /// <summary>How far the arms hold the gun up to shoot, 0 to 1 (the right arm and the left supporting it).</summary>
    public float Aim;

    /// <summary>A short kick back of the shooting arm at the moment of the shot, 0 to 1.</summary>
    public float Recoil;

    /// <summary>Arms thrown up, 0 to 1.</summary>
    public float Cheer;

    /// <summary>Legs folded forward and body lowered, 0 to 1.</summary>
    public float Sit;

    /// <summary>Falling on the back, 0 (standing) to 1 (lying).</summary>
    public float Fall;

    /// <summary>Body raised (bob, hop) in model units.</summary>
    public float Lift;

    public static FigurePose Lerp(in FigurePose a, in FigurePose b, float t) => new()
    {
        LegLeft = MathUtil.Lerp(a.LegLeft, b.LegLeft, t),
        LegRight = MathUtil.Lerp(a.LegRight, b.LegRight, t),
        ArmLeft = MathUtil.Lerp(a.ArmLeft, b.ArmLeft, t),
        ArmRight = MathUtil.Lerp(a.ArmRight, b.ArmRight, t),
        Aim = MathUtil.Lerp(a.Aim, b.Aim, t),
        Recoil = MathUtil.Lerp(a.Recoil, b.Recoil, t),
        Cheer = MathUtil.Lerp(a.Cheer, b.Cheer, t),
        Sit = MathUtil.Lerp(a.Sit, b.Sit, t),
        Fall = MathUtil.Lerp(a.Fall, b.Fall, t),
        Lift = MathUtil.Lerp(a.Lift, b.Lift, t),
    };

    /// <summary>
    /// The pose of a state at a phase of its clip. States are known by the words in their names (idle, move,
    /// walk, run, attack, shoot, sit, dead, victory), so soldiers, enemies and bosses share one set of moves.
    /// </summary>
    public static FigurePose Of(string state, float phase, AnimationClipInfo? clip)
    {
        var p = default(FigurePose);
        float wave = MathF.Sin(phase * MathF.Tau);
        if (Has(state, "dead") || Has(state, "die"))
        {
            float t = MathUtil.Clamp01(phase / 0.55f);
            p.Fall = 1f - (1f - t) * (1f - t);
            p.ArmLeft = -40f * p.Fall;
            p.ArmRight = -40f * p.Fall;
            return p;
        }
        if (Has(state, "sit"))
        {
            p.Sit = 1f;
            p.Aim = 1f;
            p.Lift = 0.01f * wave;
            p.Recoil = clip is { Events.Count: > 0 } ? Kick(phase, clip.Events[0].Time) : 0f;
            return p;
        }
        if (Has(state, "victory") || Has(state, "win") || Has(state, "dance"))
        {
            p.Cheer = 1f;
            p.Lift = 0.22f * MathF.Abs(wave);
            p.ArmLeft = 12f * wave;
            p.ArmRight = -12f * wave;
            return p;
        }
        bool walks = Has(state, "move") || Has(state, "walk") || Has(state, "run");
        bool shoots = Has(state, "attack") || Has(state, "shoot") || Has(state, "fire");
        // a clip with a key frame is a firing one: the soldiers walk (or sit) and shoot at once
        bool fires = clip is { Events.Count: > 0 };
        if (walks)
        {
            p.LegLeft = -32f * wave;
            p.LegRight = 32f * wave;
            p.ArmLeft = 26f * wave;
            p.ArmRight = -26f * wave;
            p.Lift = 0.06f * MathF.Abs(MathF.Cos(phase * MathF.Tau));
        }
        else
        {
            p.ArmLeft = 3f * wave;
            p.ArmRight = -3f * wave;
            p.Lift = 0.015f * wave;
        }
        if (shoots || fires)
        {
            // the kick comes at the clip's key frame (the shot), else at its middle
            float shot = fires ? clip!.Events[0].Time : 0.5f;
            float since = phase - shot;
            if (since < 0f)
            {
                since += 1f;
            }
            p.Recoil = Kick(phase, shot);
            // an attack holds the gun up; a walk that fires brings it up for the shot and lets it sink between
            float until = 1f - since;
            p.Aim = shoots ? 1f : MathF.Max(0.45f, MathF.Max(MathF.Exp(-since * 5f), MathF.Exp(-until * 7f)));
        }
        return p;
    }

    // The shot's kick: full at the key frame, gone a fifth of a clip later.
    private static float Kick(float phase, float shot)
    {
        float since = phase - shot;
        return MathF.Exp(-(since < 0f ? since + 1f : since) * 14f);
    }

    private static bool Has(string state, string word) => state.Contains(word, StringComparison.OrdinalIgnoreCase);
}

/// <summary>
/// How a figure's parts move: for each child of the animated node, its role and the joint it turns about
/// (hips and shoulders found from the parts' own boxes). Read from the model into buffers that are reused;
/// <see cref="FigureRigs"/> keeps one per figure and reads it again only when the model's parts change.
/// </summary>
internal sealed class ModelRig
{
    private RigPart[] _kinds = new RigPart[32];
    private Vector3[] _pivots = new Vector3[32];
    private Vector3[] _centres = new Vector3[32];
    private float[] _tops = new float[32];

    /// <summary>Width of the figure across its arms, in model units.</summary>
    public float Width { get; private set; }

    /// <summary>Height of the hips above the model's origin.</summary>
    public float HipHeight { get; private set; }

    /// <summary>
    /// The model stands on legs, or has a head and arms (a robed caster); anything else (a drone, a vehicle,
    /// whatever its cannons are called) is drawn as it is, unposed.
    /// </summary>
    public bool IsFigure { get; private set; }

    /// <summary>The model's <see cref="Node.PartsVersion"/> when it was last built.</summary>
    public int Version { get; private set; }

    /// <summary>The pass of <see cref="FigureRigs"/> that last used it.</summary>
    public int LastPass;

    public void Build(Node model)
    {
        Version = model.PartsVersion;
        var children = model.Children;
        int count = children.Count;
        if (count > _kinds.Length)
        {
            int size = Math.Max(count, _kinds.Length * 2);
            _kinds = new RigPart[size];
            _pivots = new Vector3[size];
            _centres = new Vector3[size];
            _tops = new float[size];
        }
        float hipL = 0f, hipR = 0f, shoulderL = 0f, shoulderR = 0f, top = 0f, side = 0f;
        bool legs = false, arms = false, head = false;
        for (int i = 0; i < count; i++)
        {
            var child = children[i];
            var r = child.GetComponent<MeshRenderer>();
            var centre = child.LocalPosition + (r is null ? Vector3.Zero : Vector3.Transform(r.Offset, child.LocalRotation));
            float halfHeight = r is null ? 0f : r.Size.Y * child.LocalScale.Y * 0.5f;
            _centres[i] = centre;
            _tops[i] = centre.Y + halfHeight;
            top = Math.Max(top, _tops[i]);
            if (r is not null)
            {
                side = Math.Max(side, MathF.Abs(centre.X) + r.Size.X * child.LocalScale.X * 0.5f);
            }
            var read = Read(child.Name);
            var kind = Classify(read, centre.X);
            _kinds[i] = kind;
            legs |= kind is RigPart.LegLeft or RigPart.LegRight;
            arms |= kind is RigPart.ArmLeft or RigPart.ArmRight;
            head |= read.Head;
            if (read.End)
            {
                continue;
            }
            switch (kind)
            {
                case RigPart.LegLeft:
                    hipL = Math.Max(hipL, _tops[i]);
                    break;
                case RigPart.LegRight:
                    hipR = Math.Max(hipR, _tops[i]);
                    break;
                case RigPart.ArmLeft:
                    shoulderL = Math.Max(shoulderL, _tops[i]);
                    break;
                case RigPart.ArmRight:
                    shoulderR = Math.Max(shoulderR, _tops[i]);
                    break;
            }
        }
        IsFigure = legs || (arms && head);
        if (top <= 0f)
        {
            top = 1.8f;
        }
        hipL = hipL > 0f ? hipL : top * 0.45f;
        hipR = hipR > 0f ? hipR : top * 0.45f;
        shoulderL = shoulderL > 0f ? shoulderL : top * 0.78f;
        shoulderR = shoulderR > 0f ? shoulderR : top * 0.78f;
        HipHeight = (hipL + hipR) * 0.5f;
        Width = Math.Min(side * 2f, top);
        for (int i = 0; i < count; i++)
        {
            var centre = _centres[i];
            _pivots[i] = _kinds[i] switch
            {
                RigPart.LegLeft => new Vector3(centre.X, hipL, 0f),
                RigPart.LegRight => new Vector3(centre.X, hipR, 0f),
                RigPart.ArmLeft => new Vector3(centre.X, shoulderL, 0f),
                RigPart.ArmRight => new Vector3(centre.X, shoulderR, 0f),
                RigPart.Held => new Vector3(centre.X, centre.X < 0f ? shoulderL : shoulderR, 0f),
                _ => Vector3.Zero,
            };
        }
    }

    // What a part's name says, read once per distinct name (names come from the templates, so they are few)
    private static readonly Dictionary<string, (RigPart Kind, int Side, bool End, bool Head)> Names = new(StringComparer.Ordinal);

    // The same by the name's string object: the parts of copies of a template share their names' strings, and
    // a lookup by reference does not hash the text (every part of every figure is looked up every frame)
    private static readonly Dictionary<string, (RigPart Kind, int Side, bool End, bool Head)> NameObjects = new(ReferenceEqualityComparer.Instance);

    // names made afresh at run time would fill the lookup by reference without end: it starts over past this
    private const int NAME_OBJECTS_LIMIT = 4096;

    private static RigPart Classify(in (RigPart Kind, int Side, bool End, bool Head) read, float x)
    {
        var (kind, side, _, _) = read;
        bool left = side < 0 || (side == 0 && x < 0f);
        return kind switch
        {
            RigPart.LegLeft => left ? RigPart.LegLeft : RigPart.LegRight,
            RigPart.ArmLeft => left ? RigPart.ArmLeft : RigPart.ArmRight,
            _ => kind,
        };
    }

    private static (RigPart Kind, int Side, bool End, bool Head) Read(string name)
    {
        // the lookups are shared by every renderer (and the tests' threads): a dictionary written from two
        // threads at once breaks; rigs are read seldom now, so the lock costs nothing worth keeping them apart
        lock (NameObjects)
        {
            if (NameObjects.TryGetValue(name, out var seen))
            {
                return seen;
            }
            if (NameObjects.Count >= NAME_OBJECTS_LIMIT)
            {
                NameObjects.Clear();
            }
            var read = ReadText(name);
            NameObjects[name] = read;
            return read;
        }
    }

    private static (RigPart Kind, int Side, bool End, bool Head) ReadText(string name)
    {
        if (Names.TryGetValue(name, out var known))
        {
            return known;
        }
        int side = name.Contains("Left", StringComparison.OrdinalIgnoreCase) || name.EndsWith('L') ? -1
            : name.Contains("Right", StringComparison.OrdinalIgnoreCase) || name.EndsWith('R') ? 1 : 0;
        bool end = Any(name, "Boot", "Foot", "Shoe", "Hand", "Fist", "Muzzle") || Any(name, "Claw", "Paw", "Hoof");
        // legs and arms are stored as their left kind; the side picks the kind when the part is placed
        RigPart kind = Any(name, "Weapon", "Gun", "Rifle", "Sword", "Blade", "Club") || Any(name, "Staff", "Shield", "Axe", "Hammer", "Spear") ? RigPart.Held
            : Any(name, "Leg", "Boot", "Foot", "Shoe", "Knee", "Thigh") || Any(name, "Paw", "Hoof", "Shin") ? RigPart.LegLeft
            : Any(name, "Arm", "Hand", "Sleeve", "Shoulder", "Fist", "Cannon") || Any(name, "Muzzle", "Claw", "Pauldron") ? RigPart.ArmLeft
            : RigPart.Torso;
        // a four-legged beast's hind legs step with the opposite front leg
        if (kind == RigPart.LegLeft && name.Contains("Back", StringComparison.OrdinalIgnoreCase))
        {
            side = -side;
        }
        bool head = kind == RigPart.Torso && Any(name, "Head", "Hood", "Skull", "Face");
        var read = (kind, side, end, head);
        Names[name] = read;
        return read;
    }

    private static bool Any(string name, string a, string b, string c, string d = "\u0001", string e = "\u0001", string f = "\u0001") =>
        name.Contains(a, StringComparison.OrdinalIgnoreCase) || name.Contains(b, StringComparison.OrdinalIgnoreCase)
        || name.Contains(c, StringComparison.OrdinalIgnoreCase) || name.Contains(d, StringComparison.OrdinalIgnoreCase)
        || name.Contains(e, StringComparison.OrdinalIgnoreCase) || name.Contains(f, StringComparison.OrdinalIgnoreCase);

    /// <summary>The kinds below this (the body, the legs, the arms) move by their kind and joint alone; a held part by its own place too.</summary>
    public const int SHARED_KINDS = (int)RigPart.Held;

    /// <summary>What child <paramref name="index"/> does in a pose.</summary>
    public RigPart Kind(int index) => _kinds[index];

    /// <summary>The joint child <paramref name="index"/> turns about.</summary>
    public Vector3 Pivot(int index) => _pivots[index];

    /// <summary>
    /// The movement of child <paramref name="index"/> of the model last built, in the model's own space for a
    /// pose (row vectors: the child's points go through it after their own transform and before the model's).
    /// </summary>
    public Matrix4x4 Motion(int index, in FigurePose pose)
    {
        if (!IsFigure)
        {
            return Matrix4x4.Identity;
        }
        var part = _kinds[index];
        var pivot = _pivots[index];
        var centre = _centres[index];
        float aimRight = MathUtil.Lerp(pose.ArmRight, -82f + 10f * pose.Recoil, pose.Aim);
        float aimLeft = MathUtil.Lerp(pose.ArmLeft, -70f, pose.Aim);
        aimRight = MathUtil.Lerp(aimRight, -165f, pose.Cheer);
        aimLeft = MathUtil.Lerp(aimLeft, -165f, pose.Cheer);
        Matrix4x4 m = part switch
        {
            RigPart.LegLeft => Joint(pivot, MathUtil.Lerp(pose.LegLeft, -88f, pose.Sit)),
            RigPart.LegRight => Joint(pivot, MathUtil.Lerp(pose.LegRight, -88f, pose.Sit)),
            RigPart.ArmLeft => Joint(pivot, aimLeft),
            RigPart.ArmRight => Joint(pivot, aimRight),
            RigPart.Held => HeldMotion(pivot, centre, centre.X < 0f ? aimLeft : aimRight, pose),
            _ => Matrix4x4.Identity,
        };
        // the whole figure: lowered when sitting, lifted, then tipped over backwards about its heels
        float lower = pose.Sit * HipHeight * 0.62f;
        m *= Matrix4x4.CreateTranslation(0f, pose.Lift - lower, 0f);
        if (pose.Fall > 0f)
        {
            m *= Matrix4x4.CreateRotationX(-pose.Fall * 84f * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(0f, pose.Fall * 0.12f, 0f);
        }
        return m;
    }

    private static Matrix4x4 Joint(Vector3 pivot, float degrees) =>
        degrees == 0f
            ? Matrix4x4.Identity
            : Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationX(degrees * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pivot);

    // The gun goes where the hand goes, raised to the shoulder, but keeps pointing ahead.
    private static Matrix4x4 HeldMotion(Vector3 shoulder, Vector3 centre, float armDegrees, in FigurePose pose)
    {
        // the hand holding it is on the arm's line, below the shoulder
        var hand = new Vector3(centre.X, centre.Y, shoulder.Z);
        var delta = Vector3.Transform(hand, Joint(shoulder, armDegrees)) - hand;
        float tilt = (armDegrees - (-82f)) * 0.2f * pose.Aim - 10f * pose.Recoil;
        return Joint(centre, tilt * (1f - pose.Cheer)) * Matrix4x4.CreateTranslation(delta);
    }
}
