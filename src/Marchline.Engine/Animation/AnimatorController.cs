namespace Marchline.Engine;

/// <summary>
/// An animation set: states by name and the float parameters they read, with their defaults. An override
/// set starts as a copy of a base set and replaces some of its clips (an outfit's own moves).
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimationClipInfo> _states = [];
    private readonly Dictionary<string, AnimationClipInfo> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private string? _defaultState;
    private readonly RestingAnimators _resting = new(inClock: false);

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    /// <summary>An override of <paramref name="baseController"/>: the same states, parameters and default state.</summary>
    public AnimatorController(string name, AnimatorController baseController)
        : this(name)
    {
        ArgumentNullException.ThrowIfNull(baseController);
        foreach (var s in baseController._states)
        {
            _states.Add(s);
            _byName.Add(s.Name, s);
        }
        foreach (var (k, v) in baseController._floats)
        {
            _floats.Add(k, v);
        }
        _defaultState = baseController._defaultState;
    }

    public string Name { get; }

    private static int s_edits;

    /// <summary>Changes whenever any set changes a state or a parameter default (an animator holding frames back looks here).</summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    /// <summary>Changes whenever a state or a parameter default is added or replaced.</summary>
    internal int Version { get; private set; }

    public IReadOnlyList<AnimationClipInfo> States => _states;

    /// <summary>The state an animator enters when it gets this set; the first state added unless set.</summary>
    public string? DefaultState
    {
        get => _defaultState;
        set
        {
            if (value is not null && !_byName.ContainsKey(value))
            {
                throw new ArgumentException($"animation set \"{Name}\" has no state named \"{value}\"", nameof(value));
            }
            _defaultState = value;
        }
    }

    /// <summary>Adds a state. A speed parameter it names that is not declared yet is declared with the default 1.</summary>
    public AnimatorController AddState(AnimationClipInfo clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_byName.ContainsKey(clip.Name))
        {
            throw new ArgumentException($"animation set \"{Name}\" already has a state named \"{clip.Name}\"", nameof(clip));
        }
        _states.Add(clip);
        _byName.Add(clip.Name, clip);
        Version++;
        Interlocked.Increment(ref s_edits);
        _resting.WakeAll();
        _defaultState ??= clip.Name;
        if (clip.SpeedParameter is not null)
        {
            _floats.TryAdd(clip.SpeedParameter, 1f);
        }
        return this;
    }

    /// <summary>Replaces the clip of the state with the same name (in an override set).</summary>
    public AnimatorController Override(AnimationClipInfo clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_byName.ContainsKey(clip.Name))
        {
            throw new ArgumentException($"animation set \"{Name}\" has no state named \"{clip.Name}\" to override", nameof(clip));
        }
        _states[_states.FindIndex(s => s.Name == clip.Name)] = clip;
        _byName[clip.Name] = clip;
        Version++;
        Interlocked.Increment(ref s_edits);
        _resting.WakeAll();
        if (clip.SpeedParameter is not null)
        {
            _floats.TryAdd(clip.SpeedParameter, 1f);
        }
        return this;
    }

    /// <summary>Declares a float parameter and the value animators read until they set their own.</summary>
    public AnimatorController AddFloat(string name, float defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(defaultValue))
        {
            throw new ArgumentOutOfRangeException(nameof(defaultValue), defaultValue, $"parameter \"{name}\" needs a finite default");
        }
        _floats[name] = defaultValue;
        Version++;
        Interlocked.Increment(ref s_edits);
        _resting.WakeAll();
        return this;
    }

    internal void AddResting(Animator a) => _resting.Add(a);

    internal void RemoveResting(Animator a) => _resting.Remove(a);

    public bool HasState(string name) => _byName.ContainsKey(name);

    public AnimationClipInfo? GetState(string name) => _byName.GetValueOrDefault(name);

    public bool TryGetFloatDefault(string name, out float value) => _floats.TryGetValue(name, out value);

    public IEnumerable<string> FloatNames => _floats.Keys;

    /// <summary>How many float parameters the set declares.</summary>
    public int FloatCount => _floats.Count;

    public override string ToString() => Name;
}
