using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Samples the primary pointer every frame. Held steering keys act as a drag of their own: they press a
/// pointer of their own and slide it sideways, so the keyboard steers through the same drag rules as a finger.
/// </summary>
public sealed class InputReceiver : Component
{
    /// <summary>How fast held keys slide their pointer, in screen widths per second.</summary>
    public const float KEY_DRAG_SCREENS_PER_SECOND = 1.1f;

    private bool _keyDragHeld;
    private float _keyDragX;

    /// <summary>The primary pointer went down this frame.</summary>
    public bool IsTouchDown { get; private set; }

    /// <summary>The primary pointer is down.</summary>
    public bool IsTouchHold { get; private set; }

    /// <summary>The pointer's screen position in pixels; z is 0.</summary>
    public Vector3 MouseInputPosition { get; private set; }

    protected override void Update() => Sample();

    internal void Sample()
    {
        var input = World.Input;
        if (input.IsDown || input.ReleasedThisFrame)
        {
            // a real pointer wins over the keys
            _keyDragHeld = false;
            IsTouchDown = input.PressedThisFrame;
            IsTouchHold = input.IsDown;
            MouseInputPosition = new Vector3(input.Position, 0f);
            return;
        }
        float keys = input.SteerKeys;
        if (keys != 0f)
        {
            var screen = World.Screen;
            IsTouchDown = !_keyDragHeld;
            if (!_keyDragHeld)
            {
                _keyDragHeld = true;
                _keyDragX = screen.Width * 0.5f;
            }
            else
            {
                _keyDragX += keys * KEY_DRAG_SCREENS_PER_SECOND * screen.Width * Time.UnscaledDeltaTime;
            }
            IsTouchHold = true;
            MouseInputPosition = new Vector3(_keyDragX, screen.Height * 0.5f, 0f);
            return;
        }
        _keyDragHeld = false;
        IsTouchDown = false;
        IsTouchHold = false;
        MouseInputPosition = new Vector3(input.Position, 0f);
    }
}
