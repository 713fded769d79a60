/*
 * Plays parsed script steps against a running game and reports the first one that fails. Run hands
 * each step to Execute, which picks a handler by kind; a handler returns null when it passed and a
 * failed ScriptResult otherwise. Handlers that need game time to pass go through Frame, which
 * steps the host and remembers in _closed when the game has gone away. Pointer steps share the
 * last position and held flag, and event checks share a mark into the host's event list, so the
 * outcome of a step can depend on those before it. A runner serves one Run, because Run ends by
 * quitting the host and disposing the state.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Harness;

/// <summary>How a script ended.</summary>
public sealed record ScriptResult(bool Passed, int Steps, ScriptStep? FailedStep, string Expected, string Found)
{
    /// <summary>The line a player of the script reads: "script passed: N steps", or where and why it failed.</summary>
    public string Message => Passed
        ? string.Create(CultureInfo.InvariantCulture, $"script passed: {Steps} steps")
        : string.Create(CultureInfo.InvariantCulture,
            $"script failed at line {FailedStep?.Line}: {FailedStep?.Text}\n  expected: {Expected}\n  found: {Found}");
}

/// <summary>
/// Plays a script against the running game, one step per line: waits in game time, taps on the UI elements a
/// player sees, drags, keys, and checks of the save, the preferences, the game's state and the analytics
/// events. Every frame is one fixed step of <see cref="FrameTime.FRAME"/> seconds through the host.
/// </summary>
public sealed class ScriptRunner
{

    // a wait that sees no game time pass for this many times its length has a stopped clock
    private const int STALLED_WAIT_FACTOR = 100;

    private readonly World _world;
    private readonly IScriptHost _host;
    private readonly ScriptState _state;
    /// <summary>
    /// Index into the host's event list of the first event not yet passed by an expect-event; it
    /// only moves forward.
    /// </summary>
    private int _eventMark;
    /// <summary>
    /// Last position sent to the host, kept so that a pointer up, which carries no coordinates,
    /// releases where the pointer was.
    /// </summary>
    private Vector2 _pointer;
    private bool _pointerDown;
    /// <summary>
    /// Set once the host's Step returns false and never cleared: later steps then fail at once
    /// instead of stepping a closed game.
    /// </summary>
    private bool _closed;

    public ScriptRunner(World world, IScriptHost host)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        // The state starts listening for the end of a run here, so a run that ended before this
        // point leaves its outcome at "none".
        _state = new ScriptState(world);
    }

    /// <summary>The values a script reads as "state.NAME".</summary>
    public ScriptState State => _state;

    /// <summary>Runs every step, stopping at the first that fails, then quits the game (which saves).</summary>
    public ScriptResult Run(IReadOnlyList<ScriptStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        // Stands unless a step fails, so an empty script passes with 0 steps.
        ScriptResult result = new(true, steps.Count, null, "", "");
        try
        {
            foreach (var step in steps)
            {
                var failure = Execute(step);
                if (failure is not null)
                {
                    result = failure;
                    break;
                }
            }
        }
        finally
        {
            // In the finally block so that the game quits after a failed step or an exception too.
            // The state is disposed after the quit, so it still hears a run that ends while
            // quitting.
            _host.Quit();
            _state.Dispose();
        }
        return result;
    }

    /// <summary>Runs one step; none when it passed, else why it failed.</summary>
    public ScriptResult? Execute(ScriptStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_closed)
        {
            return Fail(step, "a running game", "the game was closed");
        }
        try
        {
            return step.Kind switch
            {
                ScriptStepKind.Wait => Wait(step),
                ScriptStepKind.Tap => Tap(step),
                ScriptStepKind.Drag => Drag(step),
                ScriptStepKind.PointerDown => PointerDown(step),
                ScriptStepKind.PointerUp => PointerUp(step),
                ScriptStepKind.Key => Key(step),
                ScriptStepKind.Pad => Pad(step),
                ScriptStepKind.Expect => Expect(step),
                ScriptStepKind.ExpectEvent => ExpectEvent(step),
                ScriptStepKind.Screenshot => Screenshot(step),
                _ => Fail(step, "a known step", step.Kind.ToString()),
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception thrown by game code during a step becomes an ordinary failure naming
            // the script line, so Run can still report it. Running out of memory is let through.
            return Fail(step, "the step to run", $"the game failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Steps is 0 in a failure because Message prints the count only for a pass.
    /// </summary>
    private static ScriptResult Fail(ScriptStep step, string expected, string found) => new(false, 0, step, expected, found);

    /// <summary>
    /// Runs one host frame and returns false when the game is closed, either before the call or by
    /// this frame. Callers must stop their step on false.
    /// </summary>
    private bool Frame()
    {
        if (_closed)
        {
            return false;
        }
        if (!_host.Step())
        {
            _closed = true;
            return false;
        }
        return true;
    }

    private ScriptResult? Closed(ScriptStep step) => Fail(step, "a running game", "the game was closed during the step");

    // ---------- time ----------

    private ScriptResult? Wait(ScriptStep step)
    {
        // while the player has paused the game its clock stands still on purpose: the wait is in real time then
        bool paused = PausePanel.IsPaused;
        // The clock is chosen once, at the start of the wait: pausing or resuming midway does not
        // switch it, so the target and the readings stay on the same clock.
        double Now() => paused ? _world.Time.UnscaledTime : _world.Time.Time;
        double target = Now() + step.Seconds;
        // Counted in frames, since a stopped clock can't time itself out. A wait worth 30 frames
        // gives up after 30 * 100 + 100 = 3100, so game time running at a hundredth of its speed
        // still gets there. The added 100 leaves room for very short waits.
        long limit = (long)Math.Ceiling(step.Seconds / FrameTime.FRAME) * STALLED_WAIT_FACTOR + STALLED_WAIT_FACTOR;
        // The small tolerance keeps rounding in the summed frame times from costing an extra
        // frame. A wait of 0 seconds is met at once and runs no frame.
        for (long frames = 0; Now() < target - 1e-6; frames++)
        {
            if (frames >= limit)
            {
                return Fail(step, $"{step.Seconds.ToString(CultureInfo.InvariantCulture)} s of game time",
                    $"game time stopped (time scale {_world.Time.TimeScale.ToString(CultureInfo.InvariantCulture)})");
            }
            if (!Frame())
            {
                return Closed(step);
            }
        }
        return null;
    }

    // ---------- pointer ----------

    private Vector2 ScreenPoint(float x, float y) => new(x * _world.Screen.Width, y * _world.Screen.Height);

    /// <summary>
    /// Records the pointer, passes it to the host and runs one frame, so that the game sees each
    /// change of position or button in a frame of its own. False means the game was closed.
    /// </summary>
    private bool Pointer(bool down, Vector2 at)
    {
        _pointerDown = down;
        _pointer = at;
        _host.SetPointer(down, at);
        return Frame();
    }

    private ScriptResult? Tap(ScriptStep step)
    {
        // A press while the pointer is already held would reach the game as a move, not as a new
        // touch, so the script is told instead.
        if (_pointerDown)
        {
            return Fail(step, "the pointer up before a tap", "the pointer is held (pointer down without pointer up)");
        }
        var info = FindElement(step.Name);
        // Only a hidden element that sits in a list able to scroll to it gets this help; the
        // element is then inspected again because its state and centre were read before the
        // scroll.
        if (info is { State: UIElementState.Hidden, Node: { } cell } && ScrollList.Enclosing(cell) is { } list && list.CanScrollTo(cell))
        {
            // a cell scrolled out of its list's view is brought in first, as a player would drag it there
            list.ScrollIntoView(cell);
            info = _world.UI.Inspect(cell);
        }
        // States not listed here count as tappable and fall through to the press.
        switch (info.State)
        {
            case UIElementState.Absent:
                return Fail(step, $"a visible element \"{step.Name}\"", "absent: no such element");
            case UIElementState.Hidden:
                return Fail(step, $"a visible element \"{step.Name}\"", "hidden");
            case UIElementState.Covered:
                return Fail(step, $"a visible element \"{step.Name}\"", $"covered by \"{Describe(info.CoveredBy)}\"");
        }
        // The centre is read once, so press and release land on the same point even if the element
        // moves in the frame between.
        var at = info.ScreenCenter;
        if (!Pointer(true, at) || !Pointer(false, at))
        {
            return Closed(step);
        }
        return null;
    }

    private ScriptResult? Drag(ScriptStep step)
    {
        if (_pointerDown)
        {
            return Fail(step, "the pointer up before a drag", "the pointer is held (pointer down without pointer up)");
        }
        // Drags run along the middle of the screen's height; the script gives only the horizontal
        // fractions.
        var from = ScreenPoint(step.X0, 0.5f);
        var to = ScreenPoint(step.X1, 0.5f);
        if (!Pointer(true, from))
        {
            return Closed(step);
        }
        // At least one move, so a drag of 0 seconds still reaches its end. With 5 moves, a drag
        // from 0.2 to 0.8 passes 0.32, 0.44, 0.56, 0.68 and 0.8; the press and the release add a
        // frame each, 7 in all.
        int frames = Math.Max(1, (int)MathF.Round(step.Seconds / FrameTime.FRAME));
        for (int i = 1; i <= frames; i++)
        {
            if (!Pointer(true, Vector2.Lerp(from, to, i / (float)frames)))
            {
                return Closed(step);
            }
        }
        return Pointer(false, to) ? null : Closed(step);
    }

    /// <summary>
    /// Leaves the pointer held for the steps that follow; a second pointer down without an up moves
    /// the held pointer.
    /// </summary>
    private ScriptResult? PointerDown(ScriptStep step) =>
        Pointer(true, ScreenPoint(step.X0, step.Y)) ? null : Closed(step);

    private ScriptResult? PointerUp(ScriptStep step) => Pointer(false, _pointer) ? null : Closed(step);

    private ScriptResult? Key(ScriptStep step)
    {
        // The press is only queued, so the frame run below is what delivers it to the game.
        string? error = _host.PressKey(step.Name);
        if (error is not null)
        {
            return Fail(step, "a key the game knows", error);
        }
        return Frame() ? null : Closed(step);
    }

    private ScriptResult? Pad(ScriptStep step)
    {
        string? error = _host.PressPad(step.Name);
        if (error is not null)
        {
            return Fail(step, "a game pad button", error);
        }
        return Frame() ? null : Closed(step);
    }

    private ScriptResult? Screenshot(ScriptStep step)
    {
        // The host draws the picture itself, so no Frame is run here and the script's game time is
        // not advanced by this step.
        string? error = _host.Screenshot(step.Name);
        return error is null ? null : Fail(step, $"a screenshot in {step.Name}", error);
    }

    /// <summary>
    /// The element a name means: a node of that name (or a path of names) under a layer; or, for "Owner/field",
    /// the control held in the field of that name by a component of class Owner.
    /// </summary>
    public UIElementInfo FindElement(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        // Only a name with exactly one slash, not at its start, is tried as Owner/field. If no
        // component yields a node, the same name is looked up as a node path, as "A/b/c" is from
        // the start.
        if (slash > 0 && slash == name.LastIndexOf('/') && FindField(name[..slash], name[(slash + 1)..]) is { } owned)
        {
            return owned;
        }
        return _world.UI.Find(name);
    }

    /// <summary>
    /// Searches inactive components too, so an element that exists but is not shown can be reported
    /// as such rather than as absent.
    /// </summary>
    private UIElementInfo? FindField(string owner, string field)
    {
        var best = (UIElementInfo?)null;
        var components = new List<Component>();
        _world.FindComponents(components, includeInactive: true);
        foreach (var c in components)
        {
            // Compares the exact runtime class name without its namespace: a component of a
            // derived class is not found under its base class's name.
            if (c.GetType().Name != owner)
            {
                continue;
            }
            var member = FindMember(c.GetType(), field);
            if (member is null)
            {
                continue;
            }
            var node = member.GetValue(c) switch
            {
                Node n => n,
                Component held => held.IsDestroyed ? null : held.Node,
                _ => null,
            };
            if (node is null)
            {
                continue;
            }
            var info = _world.UI.Inspect(node);
            // Several components may share the class. The one with the lowest State value wins and
            // the first found wins a tie, so this choice rests on the order in which
            // UIElementState declares its values.
            if (best is null || info.State < best.Value.State)
            {
                best = info;
            }
        }
        return best;
    }

    private static FieldInfo? FindMember(Type type, string name)
    {
        // Climbs the base types one by one because reflection on a derived type does not return
        // the private fields of its bases. The field declared nearest to the runtime type wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var f = t.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Builds the path from the root down, such as "Root/Panel/Button", by putting each parent's
    /// name in front.
    /// </summary>
    private static string Describe(Node? node)
    {
        if (node is null)
        {
            return "?";
        }
        var path = new StringBuilder(node.Name);
        for (var p = node.Parent; p is not null; p = p.Parent)
        {
            path.Insert(0, p.Name + "/");
        }
        return path.ToString();
    }

    // ---------- checks ----------

    private ScriptResult? Expect(ScriptStep step)
    {
        string path = step.Name;
        string? found;
        string? why;
        if (path.StartsWith("save.", StringComparison.Ordinal))
        {
            found = ScriptValues.ReadSave(path["save.".Length..], out why);
        }
        else if (path.StartsWith("prefs.", StringComparison.Ordinal))
        {
            found = ScriptValues.ReadPref(path["prefs.".Length..]);
            why = null;
        }
        else
        {
            // Parsing accepts only the save., prefs. and state. prefixes, so what is left here
            // starts with "state.". A new prefix needs its own branch above this one.
            found = _state.Read(path["state.".Length..], out why);
        }
        // An expected value may be empty; the trim drops the blank it would leave after the
        // operator.
        string expected = $"{path} {step.Op} {step.Value}".TrimEnd();
        if (found is null)
        {
            return Fail(step, expected, why ?? "no such value");
        }
        return ScriptValues.Compare(found, step.Op, step.Value) ? null : Fail(step, expected, $"{path} is {Show(found)}");
    }

    private static string Show(string value) => value.Length == 0 ? "empty" : value;

    private ScriptResult? ExpectEvent(ScriptStep step)
    {
        var events = _host.Events;
        for (int i = _eventMark; i < events.Count; i++)
        {
            if (events[i] == step.Name)
            {
                // Consumes the match and everything logged before it. With events a, b, c,
                // expecting b moves the mark to 2, so expecting a next fails with "only c". A
                // failed search leaves the mark where it was.
                _eventMark = i + 1;
                return null;
            }
        }
        var since = new StringBuilder();
        for (int i = _eventMark; i < events.Count; i++)
        {
            since.Append(since.Length == 0 ? "" : ", ").Append(events[i]);
        }
        return Fail(step, $"the event \"{step.Name}\" logged since the previous expect-event",
            since.Length == 0 ? "no events since then" : "only " + since);
    }
}
