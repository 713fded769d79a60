/*
 * Moves a value, or a timeline of nested tweens and callbacks, through time. The engine resets a
 * pooled TweenCore, fills in its fields and ticks it each frame: Tick deals with link, pause and
 * delay, Begin reads the start values once, Advance turns the step into a loop and a position, and
 * Goto shows them through RenderValue or RenderSequence. A sequence drives its nested tweens
 * through RenderNested instead of Tick. User callbacks can kill the tween midway, so Alive is
 * tested again after steps that may run them. A dead tween stays in the engine's lists until the
 * engine compacts them after an update.
 */
using System.Numerics;

namespace Marchline.Engine;

/// <summary>What a tween writes to.</summary>
internal enum TweenAccess : byte
{
    /// <summary>Nothing: a delayed call.</summary>
    None,
    Sequence,
    Node,
    Fade,
    Color,
    /// <summary>
    /// Reads and writes the alpha alone, carried in the X component, so another tween can change
    /// the red, green and blue meanwhile.
    /// </summary>
    ColorAlpha,
    Anchored,

    /// <summary>A getter and a setter delegate.</summary>
    Plain,

    /// <summary>A target object with getter and setter delegates that take it (static lambdas allocate nothing).</summary>
    Targeted,

    /// <summary>A value from a given start to an end, handed to a setter; nothing is read.</summary>
    Virtual,
}

internal enum NodeProperty : byte
{
    Position,
    LocalPosition,
    LocalScale,
    Rotation,
    LocalRotation,
    /// <summary>
    /// Reads and writes Position like the first entry, but RenderValue adds a hopping arc to Y.
    /// </summary>
    Jump,
}

internal enum TweenValueKind : byte
{
    Float,
    /// <summary>
    /// Travels through the double fields (StartD, ChangeD, EndArgD) instead of the vectors, because
    /// a float cannot hold every integer above 16,777,216.
    /// </summary>
    Int,
    Vector2,
    Vector3,
    Color,
}

/// <summary>A sequence's entry: a nested tween or a callback at a time.</summary>
internal struct SequenceItem
{
    /// <summary>
    /// Null marks the item as a callback, and Callback must then be set.
    /// </summary>
    public TweenCore? Tween;
    public Action? Callback;
    public double At;
    public double Length;
    /// <summary>
    /// Keeps a callback from running twice in one pass. Items are structs in a list, so a change to
    /// this flag is lost unless the copy is stored back.
    /// </summary>
    public bool Fired;
}

/// <summary>Typed adapters that let a tween hold a target and delegates taking it without knowing its type.</summary>
internal static class TargetAccess<TTarget, TValue>
    where TTarget : class
{
    /// <summary>
    /// Built once per pair of types and cached in a static field, so handing it to a tween
    /// allocates nothing. The casts throw if the delegate or the object is not of the types named
    /// here.
    /// </summary>
    public static readonly Func<object, Delegate, TValue> Get = static (o, d) => ((Func<TTarget, TValue>)d)((TTarget)o);

    public static readonly Action<object, Delegate, TValue> Set = static (o, d, v) => ((Action<TTarget, TValue>)d)((TTarget)o, v);
}

/// <summary>
/// One tween's state. Instances are pooled by their engine and reused; <see cref="Version"/> changes when a
/// tween dies, so handles to the old use go stale.
/// </summary>
internal sealed class TweenCore
{
    /// <summary>
    /// Slack in seconds for accumulated rounding: a delay or a duration with less than this left
    /// counts as over, instead of costing one more frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    internal readonly TweenEngine Engine;

    /// <summary>
    /// Goes up once per death and is left alone by Reset; starting it over would let an old handle
    /// match a new use of the same object.
    /// </summary>
    internal int Version;
    internal bool Alive;
    internal bool InPool;
    /// <summary>
    /// The sequence that holds this tween. While it is set, the engine does not tick the tween, and
    /// Complete and Restart do nothing.
    /// </summary>
    internal TweenCore? Parent;

    // timing
    internal double Duration;
    internal double Delay;
    /// <summary>
    /// Counts down in the tween's own scaled time, while Delay keeps the full value for Restart.
    /// </summary>
    internal double DelayLeft;
    /// <summary>
    /// A negative count means endless.
    /// </summary>
    internal int Loops = 1;
    internal LoopType LoopType;
    internal int LoopIndex;
    /// <summary>
    /// Time inside the current loop, from 0 to Duration. It runs forwards even in a backward yoyo
    /// loop; the flip is applied only when the value is shown.
    /// </summary>
    internal double Position;
    internal float TimeScale = 1f;
    internal bool RealTime;
    internal bool Paused;
    internal bool Started;
    /// <summary>
    /// Set by a Tick that gets past the link and pause checks, even if its step is zero or the
    /// delay is still running.
    /// </summary>
    internal bool Advanced;
    /// <summary>
    /// Whether a nested tween has already reported its completion in this pass. Nested tweens stay
    /// alive at their end, so Alive cannot tell.
    /// </summary>
    internal bool NestedDone;

    // shape
    internal Ease Ease;
    /// <summary>
    /// Takes precedence over Ease when set.
    /// </summary>
    internal Func<float, float>? CustomEase;
    internal bool Relative;
    internal RotateMode RotateMode;

    // ownership: Target is what KillTweensOf matches; Subject is what the tween reads and writes
    internal object? Target;
    internal object? Subject;
    internal Node? LinkNode;
    internal LinkBehaviour Link;

    internal Action? StartAction;
    internal Action? UpdateAction;
    internal Action? CompleteAction;

    // value
    internal TweenAccess Access;
    internal NodeProperty NodeProperty;
    internal TweenValueKind Kind;
    /// <summary>
    /// Index of the single component to change (0 for X, 1 for Y, 2 for Z), or negative for the
    /// whole value.
    /// </summary>
    internal sbyte Axis = -1;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal Delegate? ThunkGet;
    internal Delegate? ThunkSet;
    /// <summary>
    /// The end as the caller gave it, absolute or relative. CaptureStart resolves it into EndValue
    /// and Change once the start is known.
    /// </summary>
    internal Vector4 EndArg;
    internal Vector4 StartValue;
    internal Vector4 EndValue;
    internal Vector4 Change;
    internal double EndArgD;
    internal double StartD;
    internal double ChangeD;
    internal float JumpPower;
    internal int JumpCount;

    // sequence
    internal List<SequenceItem>? Items;
    /// <summary>
    /// Cleared with the rest on reuse; the playhead code here does not read it.
    /// </summary>
    internal double LastInsertAt;
    /// <summary>
    /// The time at which the items were last shown, already flipped for yoyo loops. The next
    /// RenderItems starts from it and compares against it to choose its direction.
    /// </summary>
    private double _head;

    internal TweenCore(TweenEngine engine) => Engine = engine;

    internal bool IsSequence => Access == TweenAccess.Sequence;

    /// <summary>Total length of all loops; infinite for endless loops.</summary>
    internal double FullDuration => Loops < 0 ? double.PositiveInfinity : Duration * Loops;

    /// <summary>
    /// Every field except Version and Engine goes back to its default, since the object may carry
    /// settings from an earlier use. The engine sets the duration and access afterwards, so a field
    /// added to this class needs a line here too.
    /// </summary>
    internal void Reset(Ease defaultEase)
    {
        Alive = true;
        InPool = false;
        Parent = null;
        Duration = 0;
        Delay = 0;
        DelayLeft = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        LoopIndex = 0;
        Position = 0;
        TimeScale = 1f;
        RealTime = false;
        Paused = false;
        Started = false;
        Advanced = false;
        NestedDone = false;
        Ease = defaultEase;
        CustomEase = null;
        Relative = false;
        RotateMode = RotateMode.Fast;
        Target = null;
        Subject = null;
        LinkNode = null;
        Link = LinkBehaviour.KillOnDestroy;
        StartAction = null;
        UpdateAction = null;
        CompleteAction = null;
        Access = TweenAccess.None;
        NodeProperty = NodeProperty.Position;
        Kind = TweenValueKind.Float;
        Axis = -1;
        Getter = null;
        Setter = null;
        ThunkGet = null;
        ThunkSet = null;
        EndArg = default;
        StartValue = default;
        EndValue = default;
        Change = default;
        EndArgD = 0;
        StartD = 0;
        ChangeD = 0;
        JumpPower = 0f;
        JumpCount = 0;
        Items = null;
        LastInsertAt = 0;
        _head = 0;
    }

    /// <summary>Drops every reference so a pooled tween keeps nothing alive.</summary>
    internal void Release()
    {
        // Items is not cleared here: the engine recycles the nested tweens and takes the list back
        // for reuse before it calls this.
        Parent = null;
        Target = null;
        Subject = null;
        LinkNode = null;
        StartAction = null;
        UpdateAction = null;
        CompleteAction = null;
        CustomEase = null;
        Getter = null;
        Setter = null;
        ThunkGet = null;
        ThunkSet = null;
    }

    /// <summary>Ends this tween (and what it holds) without completing it; its handles go stale.</summary>
    internal void MarkDead()
    {
        // A second call must not raise Version again or walk the items once more.
        if (!Alive)
        {
            return;
        }
        Alive = false;
        Version++;
        if (Items is not null)
        {
            for (int i = 0; i < Items.Count; i++)
            {
                Items[i].Tween?.MarkDead();
            }
        }
    }

    // ---------- the frame ----------

    internal void Tick(float dt, float unscaledDt)
    {
        if (LinkNode is not null)
        {
            // Being destroyed ends the tween whatever the Link setting; the other settings matter
            // only while the node is inactive. Neither kill runs the complete action.
            if (LinkNode.IsDestroyed)
            {
                MarkDead();
                return;
            }
            if (!LinkNode.ActiveInHierarchy)
            {
                if (Link == LinkBehaviour.KillOnInactive)
                {
                    MarkDead();
                    return;
                }
                if (Link == LinkBehaviour.PauseWhileInactive)
                {
                    return;
                }
            }
        }
        if (Paused)
        {
            return;
        }
        // Set before the step is tested, so a frame at time scale zero counts too.
        Advanced = true;
        double step = (double)(RealTime ? unscaledDt : dt) * TimeScale;
        if (step <= 0)
        {
            // time stands still: nothing moves and nothing fires
            return;
        }
        if (DelayLeft > 0)
        {
            DelayLeft -= step;
            if (DelayLeft > Epsilon)
            {
                return;
            }
            // The part of the frame beyond the delay goes to the tween itself. With 0.05 s of
            // delay left and a step of 0.08 s, DelayLeft becomes -0.03 and the tween advances by
            // 0.03 s.
            step = Math.Max(0, -DelayLeft);
            DelayLeft = 0;
        }
        if (!Started)
        {
            Begin();
            if (!Alive)
            {
                return;
            }
        }
        Advance(step);
    }

    private void Advance(double step)
    {
        // Works out the target loop and position without touching the fields, because
        // RenderSequence still needs the old LoopIndex to know which loops it passes through.
        int loop;
        double pos;
        bool complete = false;
        if (Loops < 0)
        {
            pos = Position + step;
            loop = LoopIndex;
            if (Duration > 0 && pos >= Duration)
            {
                // Whole loops are taken off at once, so a long frame costs no more than a short
                // one. With a Duration of 1 and pos at 2.5, n is 2, the loop index rises by 2 and
                // pos becomes 0.5.
                double n = Math.Floor(pos / Duration);
                pos -= n * Duration;
                loop = (int)Math.Min(int.MaxValue, loop + n);
                // Rounding in the subtraction can leave pos at a full Duration, which belongs to
                // the start of the next loop.
                if (pos >= Duration)
                {
                    pos = 0;
                }
            }
            else if (Duration <= 0)
            {
                // An endless tween of no length has no loops to count, so it stays at position 0
                // and is shown each frame without completing.
                pos = 0;
            }
        }
        else
        {
            // Measured from the start of the first loop, so one step can cross several loops. With
            // Duration 0.5, LoopIndex 1, Position 0.4 and a step of 0.2, elapsed is 1.1, which
            // gives loop 2 at position 0.1.
            double elapsed = LoopIndex * Duration + Position + step;
            double total = Duration * Loops;
            // A tween of zero length ends here on its first advance, which also keeps the division
            // below from ever seeing a Duration of 0.
            if (elapsed >= total - Epsilon)
            {
                loop = Loops - 1;
                pos = Duration;
                complete = true;
            }
            else
            {
                loop = Math.Min(Loops - 1, (int)(elapsed / Duration));
                pos = elapsed - loop * Duration;
            }
        }
        Goto(loop, pos);
        if (!Alive)
        {
            return;
        }
        UpdateAction?.Invoke();
        if (complete && Alive)
        {
            Finish();
        }
    }

    /// <summary>Reads the start values and runs the start action (the first time the tween runs, after its delay).</summary>
    internal void Begin()
    {
        Started = true;
        if (!IsSequence)
        {
            // Runs before the start action, so what that action does to the subject does not alter
            // the captured start. A sequence captures nothing itself; each nested tween does so
            // when it is first shown.
            CaptureStart();
        }
        StartAction?.Invoke();
    }

    private void Finish()
    {
        var onComplete = CompleteAction;
        // Dies before the callback runs, so a callback that completes or kills tweens of the same
        // target finds this one dead and cannot complete it twice.
        MarkDead();
        onComplete?.Invoke();
    }

    /// <summary>Jumps to the end (the end of the current loop when the loops are endless) and completes.</summary>
    internal void Complete()
    {
        // A nested tween is positioned by its sequence, so it cannot be completed on its own.
        if (!Alive || Parent is not null)
        {
            return;
        }
        if (!Started)
        {
            // A tween still waiting is begun now, so its start values are read and its start
            // action runs before the end is shown. Pause and link are not consulted.
            DelayLeft = 0;
            Begin();
            if (!Alive)
            {
                return;
            }
        }
        DelayLeft = 0;
        int loop = Loops < 0 ? LoopIndex : Loops - 1;
        Goto(loop, Duration);
        if (!Alive)
        {
            return;
        }
        UpdateAction?.Invoke();
        if (Alive)
        {
            Finish();
        }
    }

    /// <summary>Back to the start of the first loop (and the delay), playing.</summary>
    internal void Restart()
    {
        if (!Alive || Parent is not null)
        {
            return;
        }
        Paused = false;
        DelayLeft = Delay;
        // Nothing has been shown yet, so resetting the delay is enough. A tween that has started
        // keeps its captured start values, and its start action does not run again.
        if (!Started)
        {
            return;
        }
        if (IsSequence)
        {
            // Must come before LoopIndex and Position are cleared; it takes the nested tweens back
            // and arms the callbacks again.
            Rewind();
        }
        LoopIndex = 0;
        Position = 0;
        if (!IsSequence)
        {
            RenderValue();
        }
        UpdateAction?.Invoke();
    }

    // ---------- the playhead ----------

    /// <summary>Moves the playhead to a loop and a time in it and shows the result.</summary>
    private void Goto(int loop, double pos)
    {
        if (IsSequence)
        {
            // Shown before the fields change, since the step is worked out from the old LoopIndex.
            // A plain value is the opposite case: RenderValue reads the new fields, so they are
            // set first.
            RenderSequence(loop, pos);
            if (!Alive)
            {
                return;
            }
        }
        LoopIndex = loop;
        Position = pos;
        if (!IsSequence)
        {
            RenderValue();
        }
    }

    /// <summary>Shows a nested tween at a time measured from its place in its sequence.</summary>
    private void RenderNested(double time)
    {
        if (!Started)
        {
            // The start is read when the playhead first reaches this tween, so it picks up where
            // earlier items left the subject.
            Begin();
            if (!Alive)
            {
                return;
            }
        }
        double full = FullDuration;
        int loop;
        double pos;
        // Times outside the tween are clamped to its ends. A tween of length 0.5 placed at 1 and
        // shown at 1.8 gets time 0.8 and lands on its end. This test comes first, so a zero
        // Duration never reaches the division.
        bool atEnd = time >= full - Epsilon;
        if (atEnd)
        {
            loop = Loops - 1;
            pos = Duration;
        }
        else if (time <= 0)
        {
            loop = 0;
            pos = 0;
        }
        else
        {
            loop = Math.Min(Loops - 1, (int)(time / Duration));
            pos = time - loop * Duration;
        }
        Goto(loop, pos);
        if (!Alive)
        {
            return;
        }
        UpdateAction?.Invoke();
        if (atEnd)
        {
            // Completion is reported once per pass. Showing the tween before its end clears the
            // flag, so the next loop of the sequence reports it again.
            if (!NestedDone && Alive)
            {
                NestedDone = true;
                CompleteAction?.Invoke();
            }
        }
        else
        {
            NestedDone = false;
        }
    }

    /// <summary>The time inside one loop of a sequence, as the loop runs it (a yoyo loop runs backwards).</summary>
    private double Head(int loop, double pos) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - pos : pos;

    private void RenderSequence(int toLoop, double toPos)
    {
        if (toLoop < LoopIndex)
        {
            // only a nested sequence goes back across loops: start over and play forward
            Rewind();
            LoopIndex = 0;
            Position = 0;
        }
        if (toLoop == LoopIndex)
        {
            RenderItems(_head, Head(toLoop, toPos));
            return;
        }
        // Plays out the rest of the current loop first, so that callbacks and completions near its
        // end are not lost.
        RenderItems(_head, Head(LoopIndex, Duration));
        // a frame that spans many loops shows only the last two
        for (int k = Math.Max(LoopIndex + 1, toLoop - 1); k <= toLoop && Alive; k++)
        {
            if (LoopType == LoopType.Yoyo)
            {
                // Usually a step of no length, as a yoyo loop begins where the last one ended.
                // After skipped loops the playhead may be at the wrong end, and this takes it to
                // where loop k begins.
                RenderItems(_head, Head(k, 0));
            }
            else
            {
                Rewind();
            }
            if (Alive)
            {
                RenderItems(_head, Head(k, k == toLoop ? toPos : Duration));
            }
        }
    }

    /// <summary>Plays the items of a sequence from one time to another, forwards or backwards.</summary>
    private void RenderItems(double from, double to)
    {
        var items = Items!;
        // Equal times count as forwards, so a callback at time 0 fires on a first step of no
        // length.
        if (to >= from)
        {
            for (int i = 0; i < items.Count && Alive; i++)
            {
                var item = items[i];
                // Relies on the order kept by InsertItem: everything after this item starts later
                // still.
                if (item.At > to)
                {
                    break;
                }
                if (item.Tween is null)
                {
                    if (!item.Fired)
                    {
                        // Marked and stored before the call, so the callback is already spent if
                        // it leads back into this sequence.
                        item.Fired = true;
                        items[i] = item;
                        item.Callback!.Invoke();
                    }
                    continue;
                }
                var t = item.Tween;
                // Finished in an earlier step, so it is left alone and its subject stays free for
                // others. For an item at 1 with length 0.5, a step from 1.2 to 1.8 still shows its
                // end; the next step, from 1.8, skips it.
                if (t.NestedDone && from >= item.At + item.Length)
                {
                    continue;
                }
                t.RenderNested(to - item.At);
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && Alive; i--)
            {
                var item = items[i];
                if (item.Tween is null)
                {
                    // Going backwards fires nothing; it only arms the callbacks that were passed,
                    // ready for the next forward loop.
                    if (item.At >= to && item.Fired)
                    {
                        item.Fired = false;
                        items[i] = item;
                    }
                    continue;
                }
                // Only items the step touches are shown. Going from 2 to 1.2, an item at 1 with
                // length 0.5 is shown at 0.2, and one at 1.5 gets -0.3, which clamps to its start.
                // There is no early break, since end times are not in order.
                if (item.At < from && item.At + item.Length >= to && item.Tween.Started)
                {
                    item.Tween.RenderNested(to - item.At);
                }
            }
        }
        _head = to;
    }

    /// <summary>Shows every started item at its start, last first, so the earliest start wins.</summary>
    private void Rewind()
    {
        var items = Items!;
        for (int i = items.Count - 1; i >= 0 && Alive; i--)
        {
            var item = items[i];
            if (item.Tween is null)
            {
                if (item.Fired)
                {
                    item.Fired = false;
                    items[i] = item;
                }
                continue;
            }
            // A tween that never started has changed nothing, and showing it now would capture its
            // start values too soon.
            if (item.Tween.Started)
            {
                item.Tween.RenderNested(0);
            }
        }
        _head = 0;
    }

    // ---------- values ----------

    private float Eased(float p) => CustomEase is not null ? CustomEase(p) : Easing.Evaluate(Ease, p);

    private void RenderValue()
    {
        if (Access == TweenAccess.None)
        {
            return;
        }
        // Only endless tweens may skip a write. A finite one could complete while hidden and leave
        // its end value unwritten.
        if (Loops < 0 && HiddenLook())
        {
            return;
        }
        // A tween of no length counts as finished, which also avoids dividing by zero.
        float p = Duration > 0 ? (float)(Position / Duration) : 1f;
        if (p > 1f)
        {
            p = 1f;
        }
        if (LoopType == LoopType.Yoyo && (LoopIndex & 1) == 1)
        {
            // Flipped before easing, so a backward loop retraces the same curve.
            p = 1f - p;
        }
        double f = Eased(p);
        if (LoopType == LoopType.Incremental)
        {
            // Each loop starts where the last one ended. In loop 2, halfway through a linear ease,
            // f is 2.5, so a start of 10 with a change of 4 gives 20.
            f += LoopIndex;
        }
        if (Kind == TweenValueKind.Int)
        {
            // Halves round away from zero: from 0 to 5 at f = 0.5 gives 2.5, written as 3. The
            // clamp keeps an ease or loops that overshoot within what an int can hold.
            double v = Math.Round(StartD + ChangeD * f, MidpointRounding.AwayFromZero);
            WriteInt((int)Math.Clamp(v, int.MinValue, int.MaxValue));
            return;
        }
        // the ends are written exactly, free of rounding
        var value = f == 1.0 ? EndValue : f == 0.0 ? StartValue : StartValue + Change * (float)f;
        if (Access == TweenAccess.Node && NodeProperty == NodeProperty.Jump)
        {
            // The fraction of the current hop. With JumpCount 2, f = 0.25 gives s = 0.5, where
            // 4s(1 - s) is 1 and the full JumpPower is added; at f = 0.5 and f = 1, s is 0 and the
            // path touches the straight line.
            float s = (float)(f * JumpCount);
            s -= MathF.Floor(s);
            value.Y += JumpPower * 4f * s * (1f - s);
        }
        Write(value);
    }

    // an endless tween of a hidden element where nothing is drawn (the home page's hints under a run): its first
    // write once the element shows again puts it where it would have been
    private bool HiddenLook()
    {
        // Other kinds of access give null and are written as usual, as is an anchored subject that
        // is not a Component.
        var node = Access switch
        {
            TweenAccess.Node => (Node)Subject!,
            TweenAccess.Anchored => (Subject as Component)?.Node,
            _ => null,
        };
        return node is { InUI: true, ActiveInHierarchy: false } && node.World.SkipsLooks;
    }

    private void CaptureStart()
    {
        if (Access == TweenAccess.None)
        {
            return;
        }
        if (Kind == TweenValueKind.Int)
        {
            // A virtual tween has its start set at creation, and there is nothing to read.
            if (Access != TweenAccess.Virtual)
            {
                StartD = ReadInt();
            }
            // From 10 with an argument of 5, a relative tween ends at 15 (change 5) and an
            // absolute one at 5 (change -5).
            double end = Relative ? StartD + EndArgD : EndArgD;
            ChangeD = end - StartD;
            return;
        }
        if (Access != TweenAccess.Virtual)
        {
            StartValue = Read();
        }
        if (Access == TweenAccess.Node && NodeProperty is NodeProperty.Rotation or NodeProperty.LocalRotation)
        {
            var delta = Relative ? EndArg : EndArg - StartValue;
            // A relative turn, or one in another rotate mode, keeps its full angle, so it can go
            // round more than once.
            if (!Relative && RotateMode == RotateMode.Fast)
            {
                delta = new Vector4(ShortestTurn(delta.X), ShortestTurn(delta.Y), ShortestTurn(delta.Z), 0f);
            }
            Change = delta;
            // May lie outside 0 to 360: from 350 to 10 the fast delta is 20, so the end is 370,
            // the same direction as 10.
            EndValue = StartValue + delta;
            return;
        }
        var endValue = Relative ? StartValue + EndArg : EndArg;
        if (Axis >= 0)
        {
            // one axis only: the other components stay free for other tweens
            var e = StartValue;
            // The other components keep their start values, so their Change is zero.
            SetComponent(ref e, Axis, Relative ? GetComponent(StartValue, Axis) + GetComponent(EndArg, Axis) : GetComponent(EndArg, Axis));
            endValue = e;
        }
        EndValue = endValue;
        Change = endValue - StartValue;
    }

    private static float ShortestTurn(float degrees)
    {
        // The remainder keeps its sign and lies within a turn, so one correction is enough: -340
        // becomes 20 and 270 becomes -90. Exactly 180 or -180 stays as it is.
        float d = degrees % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }
        return d;
    }

    private static float GetComponent(Vector4 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        2 => v.Z,
        _ => v.W,
    };

    private static void SetComponent(ref Vector4 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            case 2:
                v.Z = value;
                break;
            default:
                v.W = value;
                break;
        }
    }

    /// <summary>
    /// Every kind except Int is computed as a Vector4, with unused components at zero on reading
    /// and ignored on writing.
    /// </summary>
    private static Vector4 V(Vector3 v) => new(v, 0f);

    private static Vector4 V(Vector2 v) => new(v, 0f, 0f);

    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);

    private static Color C(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private Vector4 Read()
    {
        switch (Access)
        {
            case TweenAccess.Node:
            {
                var n = (Node)Subject!;
                // Rotations are read as Euler angles in degrees, so CaptureStart can compare and
                // add them per axis.
                return NodeProperty switch
                {
                    NodeProperty.Position or NodeProperty.Jump => V(n.Position),
                    NodeProperty.LocalPosition => V(n.LocalPosition),
                    NodeProperty.LocalScale => V(n.LocalScale),
                    NodeProperty.Rotation => V(n.EulerAngles),
                    _ => V(n.LocalEulerAngles),
                };
            }
            case TweenAccess.Fade:
                return new Vector4(((IFadable)Subject!).Alpha, 0f, 0f, 0f);
            case TweenAccess.Color:
                return V(((IColored)Subject!).Color);
            case TweenAccess.ColorAlpha:
                return new Vector4(((IColored)Subject!).Color.A, 0f, 0f, 0f);
            case TweenAccess.Anchored:
                return V(((IAnchored)Subject!).AnchoredPosition);
            case TweenAccess.Plain:
                return Kind switch
                {
                    TweenValueKind.Float => new Vector4(((Func<float>)Getter!)(), 0f, 0f, 0f),
                    TweenValueKind.Vector2 => V(((Func<Vector2>)Getter!)()),
                    TweenValueKind.Vector3 => V(((Func<Vector3>)Getter!)()),
                    _ => V(((Func<Color>)Getter!)()),
                };
            case TweenAccess.Targeted:
                return Kind switch
                {
                    TweenValueKind.Float => new Vector4(((Func<object, Delegate, float>)ThunkGet!)(Subject!, Getter!), 0f, 0f, 0f),
                    TweenValueKind.Vector2 => V(((Func<object, Delegate, Vector2>)ThunkGet!)(Subject!, Getter!)),
                    TweenValueKind.Vector3 => V(((Func<object, Delegate, Vector3>)ThunkGet!)(Subject!, Getter!)),
                    _ => V(((Func<object, Delegate, Color>)ThunkGet!)(Subject!, Getter!)),
                };
            default:
                return StartValue;
        }
    }

    private double ReadInt() => Access switch
    {
        TweenAccess.Plain => ((Func<int>)Getter!)(),
        TweenAccess.Targeted => ((Func<object, Delegate, int>)ThunkGet!)(Subject!, Getter!),
        _ => StartD,
    };

    private void WriteInt(int value)
    {
        switch (Access)
        {
            case TweenAccess.Plain:
                ((Action<int>)Setter!)(value);
                break;
            case TweenAccess.Targeted:
            // A virtual tween with a state goes through the adapter, which passes Subject on; one
            // without a state has no ThunkSet and calls its setter directly in the next case.
            case TweenAccess.Virtual when ThunkSet is not null:
                ((Action<object, Delegate, int>)ThunkSet!)(Subject!, Setter!, value);
                break;
            case TweenAccess.Virtual:
                ((Action<int>)Setter!)(value);
                break;
        }
    }

    private void Write(Vector4 v)
    {
        switch (Access)
        {
            case TweenAccess.Node:
                WriteNode(v);
                break;
            case TweenAccess.Fade:
                ((IFadable)Subject!).Alpha = v.X;
                break;
            case TweenAccess.Color:
                ((IColored)Subject!).Color = C(v);
                break;
            case TweenAccess.ColorAlpha:
            {
                var target = (IColored)Subject!;
                // The colour is read afresh on each write, so only the alpha is replaced.
                target.Color = target.Color with { A = v.X };
                break;
            }
            case TweenAccess.Anchored:
            {
                var target = (IAnchored)Subject!;
                if (Axis >= 0)
                {
                    // Takes the other coordinate from the element as it is now, not from the
                    // captured start, so two tweens can move X and Y at once.
                    var current = V(target.AnchoredPosition);
                    SetComponent(ref current, Axis, GetComponent(v, Axis));
                    v = current;
                }
                target.AnchoredPosition = V2(v);
                break;
            }
            case TweenAccess.Plain:
            case TweenAccess.Virtual when ThunkSet is null:
                // Kind must match the delegate's value type, or the cast throws; the engine sets
                // both together.
                switch (Kind)
                {
                    case TweenValueKind.Float:
                        ((Action<float>)Setter!)(v.X);
                        break;
                    case TweenValueKind.Vector2:
                        ((Action<Vector2>)Setter!)(V2(v));
                        break;
                    case TweenValueKind.Vector3:
                        ((Action<Vector3>)Setter!)(V3(v));
                        break;
                    default:
                        ((Action<Color>)Setter!)(C(v));
                        break;
                }
                break;
            case TweenAccess.Targeted:
            case TweenAccess.Virtual:
                switch (Kind)
                {
                    case TweenValueKind.Float:
                        ((Action<object, Delegate, float>)ThunkSet!)(Subject!, Setter!, v.X);
                        break;
                    case TweenValueKind.Vector2:
                        ((Action<object, Delegate, Vector2>)ThunkSet!)(Subject!, Setter!, V2(v));
                        break;
                    case TweenValueKind.Vector3:
                        ((Action<object, Delegate, Vector3>)ThunkSet!)(Subject!, Setter!, V3(v));
                        break;
                    default:
                        ((Action<object, Delegate, Color>)ThunkSet!)(Subject!, Setter!, C(v));
                        break;
                }
                break;
        }
    }

    private void WriteNode(Vector4 v)
    {
        var n = (Node)Subject!;
        switch (NodeProperty)
        {
            case NodeProperty.Position:
                // With a single axis, the other two components come from the node's present
                // position, so other movers of it are not overwritten.
                n.Position = Axis >= 0 ? WithAxis(n.Position, v) : V3(v);
                break;
            case NodeProperty.LocalPosition:
                n.LocalPosition = Axis >= 0 ? WithAxis(n.LocalPosition, v) : V3(v);
                break;
            case NodeProperty.LocalScale:
                n.LocalScale = Axis >= 0 ? WithAxis(n.LocalScale, v) : V3(v);
                break;
            case NodeProperty.Rotation:
                // Sets the whole rotation from all three angles; Axis plays no part here.
                n.Rotation = MathUtil.FromEuler(V3(v));
                break;
            case NodeProperty.LocalRotation:
                n.LocalRotation = MathUtil.FromEuler(V3(v));
                break;
            case NodeProperty.Jump:
                n.Position = V3(v);
                break;
        }
    }

    private Vector3 WithAxis(Vector3 current, Vector4 v)
    {
        var c = V(current);
        SetComponent(ref c, Axis, GetComponent(v, Axis));
        return V3(c);
    }

    // ---------- sequences ----------

    /// <summary>Places a nested tween or a callback in this sequence, keeping items ordered by time (stable).</summary>
    internal void InsertItem(SequenceItem item)
    {
        var items = Items!;
        int index = items.Count;
        // The strict comparison puts a new item after those at the same time, so items that share
        // a time run in the order they were added. RenderItems needs this order to stop early.
        while (index > 0 && items[index - 1].At > item.At)
        {
            index--;
        }
        items.Insert(index, item);
        double end = item.At + item.Length;
        // The sequence only grows: an item at 1.5 with length 0.5 takes a Duration of 1 to 2,
        // while one that ends earlier leaves it unchanged.
        if (end > Duration)
        {
            Duration = end;
        }
    }
}
