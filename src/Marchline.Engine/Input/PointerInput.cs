using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// Input as meaning: one pointer (mouse or finger) in screen pixels, y down, and named actions
/// ("Confirm", "Back", ...) pressed this frame. Hosts and script drivers feed it before each frame.
/// </summary>
public sealed class PointerInput
{
    private bool _wantDown;
    private Vector2 _wantPosition;
    private bool _wasDown;
    private float _wantSteerKeys;
    private float _wantWheel;
    private readonly HashSet<string> _queuedActions = new(StringComparer.Ordinal);
    private readonly HashSet<string> _actions = new(StringComparer.Ordinal);

    /// <summary>The pointer is held this frame.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The pointer went down this frame.</summary>
    public bool PressedThisFrame { get; private set; }

    /// <summary>The pointer went up this frame.</summary>
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Where the pointer is, in screen pixels from the top left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>
    /// Sideways steering from held keys this frame: -1 left, 1 right, 0 none (or both). An addition for
    /// keyboard players; it moves the same steering target a drag moves.
    /// </summary>
    public float SteerKeys { get; private set; }

    /// <summary>Mouse wheel notches turned this frame; positive is away from the player (scrolls up).</summary>
    public float WheelDelta { get; private set; }

    /// <summary>Adds wheel notches for the next frame (several readings before a frame add up).</summary>
    public void AddWheel(float notches)
    {
        if (float.IsFinite(notches))
        {
            _wantWheel += notches;
        }
    }

    /// <summary>Tells which steering keys are held (-1 to 1); takes effect at the start of the next frame.</summary>
    public void SetSteerKeys(float axis) => _wantSteerKeys = float.IsNaN(axis) ? 0f : Math.Clamp(axis, -1f, 1f);

    /// <summary>Tells where the pointer is and whether it is held; takes effect at the start of the next frame.</summary>
    public void SetPointer(bool down, Vector2 position)
    {
        _wantDown = down;
        _wantPosition = position;
    }

    /// <summary>Queues a named action for the next frame.</summary>
    public void PressAction(string action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queuedActions.Add(action);
    }

    /// <summary>The named action was pressed this frame.</summary>
    public bool WasPressed(string action) => _actions.Contains(action);

    /// <summary>Consumes a pressed action so that only one receiver handles it.</summary>
    public bool Consume(string action) => _actions.Remove(action);

    internal void BeginFrame()
    {
        var prev = Position;
        Position = _wantPosition;
        Delta = _wasDown && _wantDown ? Position - prev : Vector2.Zero;
        IsDown = _wantDown;
        PressedThisFrame = _wantDown && !_wasDown;
        ReleasedThisFrame = !_wantDown && _wasDown;
        _wasDown = _wantDown;
        SteerKeys = _wantSteerKeys;
        WheelDelta = _wantWheel;
        _wantWheel = 0f;
        _actions.Clear();
        foreach (var a in _queuedActions)
        {
            _actions.Add(a);
        }
        _queuedActions.Clear();
    }

    internal void EndFrame()
    {
    }
}
