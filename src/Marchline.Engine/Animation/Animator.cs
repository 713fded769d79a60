namespace Marchline.Engine;

/// <summary>What a renderer needs to pose a model: the state and where it is in its clip, and during a
/// cross-fade the state being left and the weight of the new one.</summary>
public readonly record struct AnimatorPose(string State, float Phase, string PreviousState, float PreviousPhase, float Weight);

/// <summary>
/// Plays the states of an animation set by name. Time runs in the update phase (game time, or real time
/// when asked); a state's speed is the animator's <see cref="Speed"/> times the state's own times its speed
/// parameter. Key frames that the clip passes during a frame go, in time order, to every enabled
/// <see cref="IKeyFrameReceiver"/> on the same node, once per loop, however long the frame. Switching the
/// component off freezes the pose and the key frames.
/// </summary>
public sealed class Animator : Component
{
    // normalised time is summed from float frame times; key frames are taken this much early so that a
    // key frame at the very end of a clip is not missed by a rounding error
    private const double Epsilon = 1e-6;
    // how far ahead a clip with key frames is looked through for the next one to fall due
    private const int LookAhead = 4096;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private AnimatorController? _controller;
    private AnimationClipInfo? _state;
    private double _time;
    private double _firedUpTo;
    private AnimationClipInfo? _previous;
    private double _previousTime;
    private float _fadeDuration;
    private float _fadeElapsed;
    private float _speed = 1f;
    private int _serial;
    private List<string>? _unheard;
    private AnimationClipInfo? _rateClip;
    private AnimatorController? _rateController;
    private int _rateParameters = -1;
    private int _parameterVersion;
    private int _rateSet;
    private float _rate;
    // the first key frame of _nextState after _nextFrom: until the time passes it, a frame has nothing to deliver
    private AnimationClipInfo? _nextState;
    private double _nextFrom;
    private double _nextAt;
    // Frames held back: while the frame lasts the same and nothing changes the state, its speed or its rate, an
    // update that can deliver no key frame only counts itself; the time is summed (the same sums, frame by frame)
    // when it is read or about to change. Most figures stand idle in clips without key frames.
    private FrameTime? _clock;
    private float _heldSeconds = float.NaN;
    private int _held;
    private int _holdFor;
    private int _heldEdits;
    private double _heldStep;
    // Resting: held back for good (no key frame can fall due), the frame loop passes the animator by; the frames
    // since _restFrom are counted from the clock when it wakes, which a change of the frame's length, an edit of
    // its set, a change here or its switching off brings about.
    private long _restFrom;
    private RestLinks _clockLinks;
    private RestLinks _setLinks;
    private bool _unscaled;

    /// <summary>
    /// The animation set. Replacing it keeps the current state and its time when the new set has a state of
    /// that name (an outfit change must not stop a walk); otherwise the new set's default state starts.
    /// Parameter values set on the animator are kept.
    /// </summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller))
            {
                return;
            }
            var keep = _state is null ? null : value?.GetState(_state.Name);
            if (keep is null && value?.DefaultState is not null)
            {
                Drop();
            }
            else
            {
                Release();
            }
            _controller = value;
            _serial++;
            // room for every parameter of the set when it is given (a model's build), not at the first SetFloat in a run
            if (value is not null)
            {
                _floats.EnsureCapacity(value.FloatCount);
            }
            _previous = null;
            if (keep is not null)
            {
                _state = keep;
                if (!keep.Loop && _time > 1d)
                {
                    _time = 1d;
                    _firedUpTo = 1d + Epsilon;
                }
                return;
            }
            _state = null;
            if (value?.DefaultState is { } d)
            {
                Enter(value.GetState(d)!, 0d);
            }
        }
    }

    /// <summary>
    /// Back to how a new animator with this set stands: the default state from its start, no cross-fade, speed 1,
    /// no parameter set here. For a model used again (from a pool).
    /// </summary>
    public void Rewind()
    {
        Drop();
        _previous = null;
        _fadeElapsed = 0f;
        _fadeDuration = 0f;
        _previousTime = 0d;
        _speed = 1f;
        if (_floats.Count > 0)
        {
            _floats.Clear();
            _parameterVersion++;
        }
        _state = null;
        _time = 0d;
        _firedUpTo = 0d;
        _serial++;
        if (_controller?.DefaultState is { } d && _controller.GetState(d) is { } clip)
        {
            Enter(clip, 0d);
        }
    }

    /// <summary>Multiplies the speed of every state; 1 is normal, 0 holds the pose.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "an animator's speed must be 0 or more");
            }
            Release();
            _speed = value;
        }
    }

    /// <summary>Advance in real time, so the animation runs while the game is paused.</summary>
    public bool UseUnscaledTime
    {
        get => _unscaled;
        set
        {
            if (value != _unscaled)
            {
                Wake();
                _unscaled = value;
            }
        }
    }

    public AnimationClipInfo? CurrentState => _state;

    /// <summary>Name of the state playing, or empty.</summary>
    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Time in the state in clip lengths: counts the loops of a looping state; stops at 1 for one that plays once.</summary>
    public float NormalizedTime
    {
        get
        {
            Settle();
            return (float)_time;
        }
    }

    /// <summary>The time in the state as summed, to the last bit.</summary>
    internal double ClipTime
    {
        get
        {
            Settle();
            return _time;
        }
    }

    /// <summary>Where the pose is in the clip, from 0 to 1.</summary>
    public float Phase
    {
        get
        {
            Settle();
            return _state is null ? 0f : PhaseOf(_state, _time);
        }
    }

    /// <summary>A state that plays once has reached its end.</summary>
    public bool IsFinished
    {
        get
        {
            Settle();
            return _state is { Loop: false } && _time >= 1d;
        }
    }

    /// <summary>The state being faded out, or empty.</summary>
    public string PreviousStateName => _previous?.Name ?? "";

    public float PreviousPhase => _previous is null ? 0f : PhaseOf(_previous, _previousTime);

    /// <summary>Weight of the current state: below 1 while a cross-fade runs.</summary>
    public float BlendWeight => _previous is null ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    public bool IsFading => _previous is not null;

    /// <summary>Rate of the current state in clip seconds per second, all factors included.</summary>
    public float CurrentSpeed => _state is null ? 0f : _speed * StateRate(_state);

    public AnimatorPose Pose => new(CurrentStateName, Phase, PreviousStateName, PreviousPhase, BlendWeight);

    public bool HasState(string stateName) => _controller?.HasState(stateName) == true;

    public bool IsInState(string stateName) => _state is not null && _state.Name == stateName;

    /// <summary>
    /// Starts the named state from <paramref name="normalizedTime"/>, even when it is already playing.
    /// A key frame at the start time is delivered on the next update. False (and an error line) when the
    /// set has no such state; the current state then plays on.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "a state starts at a normalised time of 0 or more");
        }
        var clip = Find(stateName);
        if (clip is null)
        {
            return false;
        }
        Drop();
        _previous = null;
        Enter(clip, clip.Loop ? normalizedTime : Math.Min(normalizedTime, 1f));
        return true;
    }

    /// <summary>Starts the named state from its beginning and blends the current pose out over <paramref name="duration"/> seconds.</summary>
    public bool CrossFade(string stateName, float duration)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (float.IsNaN(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "a cross-fade needs a duration");
        }
        var clip = Find(stateName);
        if (clip is null)
        {
            return false;
        }
        Release();
        if (duration <= 0f || _state is null)
        {
            _previous = null;
            Enter(clip, 0d);
            return true;
        }
        _previous = _state;
        _previousTime = _time;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        Enter(clip, 0d);
        return true;
    }

    /// <summary>Sets a float parameter; a state whose speed parameter it is changes speed from the next update.</summary>
    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, $"parameter \"{name}\" needs a finite value");
        }
        Release();
        _floats[name] = value;
        _parameterVersion++;
    }

    /// <summary>The value set here, else the set's default, else 0.</summary>
    public float GetFloat(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_floats.TryGetValue(name, out var v))
        {
            return v;
        }
        return _controller is not null && _controller.TryGetFloatDefault(name, out v) ? v : 0f;
    }

    protected override void Update()
    {
        var clock = _clock ??= Node.World.Time;
        float seconds = _unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
        if (seconds == _heldSeconds && _held < _holdFor && _heldEdits == AnimatorController.Edits)
        {
            _held++;
            if (_holdFor == int.MaxValue && _controller is { } set)
            {
                Rest(clock, set);
            }
            return;
        }
        Advance(seconds);
    }

    protected override void OnDisable() => Wake();

    /// <summary>Moves the animation on by <paramref name="seconds"/> and delivers the key frames passed.</summary>
    internal void Advance(float seconds)
    {
        Release();
        Step(seconds);
        Hold(seconds);
    }

    private void Step(float seconds)
    {
        if (_state is null || !(seconds > 0f) || _speed == 0f)
        {
            return;
        }
        float scaled = seconds * _speed;
        if (_previous is not null)
        {
            _previousTime = StepTime(_previous, _previousTime, scaled);
            _fadeElapsed += scaled;
            if (_fadeElapsed >= _fadeDuration)
            {
                _previous = null;
            }
        }
        var state = _state;
        double before = _time;
        _time = StepTime(state, _time, scaled);
        if (_time <= before)
        {
            return;
        }
        double to = _time + Epsilon;
        double from = _firedUpTo;
        if (to <= from)
        {
            return;
        }
        _firedUpTo = to;
        var events = state.EventArray;
        if (events.Length == 0)
        {
            return;
        }
        if (ReferenceEquals(state, _nextState) && from >= _nextFrom && to < _nextAt)
        {
            return;
        }
        int serial = _serial;
        long firstLoop = state.Loop ? Math.Max(0L, (long)Math.Floor(from)) : 0L;
        long lastLoop = state.Loop ? (long)Math.Floor(to) : 0L;
        for (long k = firstLoop; k <= lastLoop; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = k + events[i].Time;
                if (t <= from)
                {
                    continue;
                }
                if (t > to)
                {
                    break;
                }
                Fire(in events[i]);
                // a receiver may have started another state or switched the animator off
                if (serial != _serial || !IsActiveAndEnabled)
                {
                    return;
                }
            }
        }
        _nextState = state;
        _nextFrom = to;
        _nextAt = NextKeyFrame(state, events, to);
    }

    // the time the delivery loop would give the first key frame after `from` (the same sums); -infinity when
    // it is not found within two loops (the caller then never skips)
    private static double NextKeyFrame(AnimationClipInfo state, KeyFrameEvent[] events, double from)
    {
        long first = state.Loop ? Math.Max(0L, (long)Math.Floor(from)) : 0L;
        long last = state.Loop ? first + 2 : 0L;
        for (long k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                double t = k + events[i].Time;
                if (t > from)
                {
                    return t;
                }
            }
        }
        return state.Loop ? double.NegativeInfinity : double.PositiveInfinity;
    }

    // Works out how many more frames of `seconds` would only move the time on (none would deliver a key frame), so
    // that updates may count them instead; the same tests as Step, on the same sums.
    private void Hold(float seconds)
    {
        var state = _state;
        if (state is null || !(seconds > 0f) || _speed == 0f || _previous is not null)
        {
            return;
        }
        double step = Increment(state, seconds * _speed);
        int holdFor = int.MaxValue;
        var events = state.EventArray;
        // a time that does not move (a rate of 0, a clip played to its end) delivers nothing, however long
        if (events.Length > 0 && step > 0d && (state.Loop || _time < 1d))
        {
            double t = _time;
            double fired = _firedUpTo;
            bool known = ReferenceEquals(state, _nextState);
            holdFor = 0;
            while (holdFor < LookAhead)
            {
                double next = t + step;
                if (!state.Loop && next > 1d)
                {
                    next = 1d;
                }
                if (next > t)
                {
                    double to = next + Epsilon;
                    if (to > fired)
                    {
                        if (!(known && fired >= _nextFrom && to < _nextAt))
                        {
                            break;
                        }
                        fired = to;
                    }
                }
                t = next;
                holdFor++;
            }
            if (holdFor == 0)
            {
                return;
            }
        }
        _heldSeconds = seconds;
        _heldStep = step;
        _heldEdits = AnimatorController.Edits;
        _holdFor = holdFor;
        _held = 0;
    }

    // this frame is counted already: from the next one on the frame loop passes the animator by
    private void Rest(FrameTime clock, AnimatorController set)
    {
        _restFrom = clock.FrameCount;
        clock.AddResting(this);
        set.AddResting(this);
        Resting = true;
    }

    // counts the frames the frame loop passed the animator by; it rests on
    private void Collect()
    {
        // this frame counts once the frame loop has passed the animator's place in it
        long upTo = _clock!.FrameCount - (Node.World.UpdatePassed(this) ? 0 : 1);
        _held += (int)(upTo - _restFrom);
        _restFrom = upTo;
    }

    /// <summary>Back in the frame loop, with the frames passed while resting counted (the hold goes on).</summary>
    internal void Wake()
    {
        if (!IsResting)
        {
            return;
        }
        Collect();
        _clock!.RemoveResting(this);
        _controller!.RemoveResting(this);
        Resting = false;
    }

    internal ref RestLinks RestLinks(bool inClock) => ref inClock ? ref _clockLinks : ref _setLinks;

    // sums the frames counted so far, as Step would have, one by one; the hold goes on
    private void Settle()
    {
        if (IsResting)
        {
            Collect();
        }
        int n = _held;
        if (n == 0)
        {
            return;
        }
        _held = 0;
        if (_holdFor != int.MaxValue)
        {
            _holdFor -= n;
        }
        bool loop = _state!.Loop;
        double t = _time;
        double fired = _firedUpTo;
        double step = _heldStep;
        for (int i = 0; i < n; i++)
        {
            double next = t + step;
            if (!loop && next > 1d)
            {
                next = 1d;
            }
            if (next > t && next + Epsilon > fired)
            {
                fired = next + Epsilon;
            }
            t = next;
        }
        _time = t;
        _firedUpTo = fired;
    }

    // before the time, the speed or the rate changes: the frames counted are summed and no more are held
    private void Release()
    {
        Wake();
        Settle();
        _heldSeconds = float.NaN;
    }

    // before the time is set anew: the frames counted need no sum (a figure idle for a whole level would sum them all)
    private void Drop()
    {
        Wake();
        _held = 0;
        _heldSeconds = float.NaN;
    }

    private void Fire(in KeyFrameEvent e)
    {
        bool heard = false;
        var comps = Node.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is IKeyFrameReceiver r && c.IsActiveAndEnabled)
            {
                heard = true;
                r.OnKeyFrame(e.Function, e.IntParameter, e.ObjectParameter);
            }
        }
        if (!heard)
        {
            // said once per function, so a looping clip does not flood the log
            _unheard ??= [];
            if (!_unheard.Contains(e.Function))
            {
                _unheard.Add(e.Function);
                Log.Error($"key frame \"{e.Function}\" of state \"{_state?.Name}\" on \"{Node.Name}\" has no receiver");
            }
        }
    }

    private AnimationClipInfo? Find(string stateName)
    {
        if (_controller is null)
        {
            Log.Error($"animator has no animation set to play \"{stateName}\"");
            return null;
        }
        var clip = _controller.GetState(stateName);
        if (clip is null)
        {
            Log.Error($"animation set \"{_controller.Name}\" has no state named \"{stateName}\"");
        }
        return clip;
    }

    private void Enter(AnimationClipInfo clip, double normalizedTime)
    {
        _state = clip;
        _time = normalizedTime;
        // a key frame at the start time belongs to this run of the state
        _firedUpTo = normalizedTime - Epsilon;
        _serial++;
    }

    private float StateRate(AnimationClipInfo s)
    {
        // the rate changes only with the state, the set or a parameter: worked out once for each of those
        int set = _controller?.Version ?? 0;
        if (ReferenceEquals(s, _rateClip) && ReferenceEquals(_controller, _rateController) && _rateParameters == _parameterVersion && _rateSet == set)
        {
            return _rate;
        }
        _rateClip = s;
        _rateController = _controller;
        _rateParameters = _parameterVersion;
        _rateSet = set;
        _rate = WorkOutRate(s);
        return _rate;
    }

    private float WorkOutRate(AnimationClipInfo s)
    {
        float p = s.SpeedParameter is null ? 1f : GetFloat(s.SpeedParameter);
        return MathF.Max(0f, s.Speed * p);
    }

    private double StepTime(AnimationClipInfo s, double t, float scaledSeconds)
    {
        double next = t + Increment(s, scaledSeconds);
        return !s.Loop && next > 1d ? 1d : next;
    }

    private double Increment(AnimationClipInfo s, float scaledSeconds) => (double)scaledSeconds * StateRate(s) / s.Length;

    private static float PhaseOf(AnimationClipInfo s, double t) => s.Loop ? (float)(t - Math.Floor(t)) : (float)Math.Min(t, 1d);
}
