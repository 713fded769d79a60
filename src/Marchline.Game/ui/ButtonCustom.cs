using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The game's press button: squashes while held and clicks on release, but only when the pointer is still over
/// it. While <see cref="canClick"/> is false it ignores the pointer altogether: no squash, no click, no sound.
/// </summary>
public sealed class ButtonCustom : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float PRESS_SCALE = 0.9f;
    public const float PRESS_DURATION = 0.01f;

    /// <summary>What a click does; wired by the content or the owning screen.</summary>
    public Action? onClick;

    /// <summary>The button takes presses; screens switch it off while a click must not count.</summary>
    public bool canClick = true;

    /// <summary>A click plays the button sound; off for buttons whose handler plays it at its own moment.</summary>
    public bool clickSound = true;

    /// <summary>The pointer is over the button.</summary>
    public bool isMoveEnter;

    /// <summary>The scale the button rests at, read when it starts.</summary>
    public Vector3 oldScale = Vector3.One;

    private bool _hasOldScale;
    private Tween _squashX;
    private Tween _squashY;

    /// <summary>Makes the button clickable again.</summary>
    public void Init() => canClick = true;

    protected override void Start() => RecordScale();

    private void RecordScale()
    {
        if (!_hasOldScale)
        {
            _hasOldScale = true;
            oldScale = Node.LocalScale;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!canClick)
        {
            return;
        }
        RecordScale();
        StopSquash();
        float x = Node.LocalScale.X < 0f ? -PRESS_SCALE : PRESS_SCALE;
        _squashX = Node.DoScaleX(x, PRESS_DURATION).SetEase(Ease.OutQuint);
        _squashY = Node.DoScaleY(PRESS_SCALE, PRESS_DURATION).SetEase(Ease.OutQuint);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!canClick)
        {
            return;
        }
        StopSquash();
        Node.LocalScale = oldScale;
        // a press taken over by a drag (a list scrolling under the button) is no click
        if (isMoveEnter && !eventData.Dragging)
        {
            onClick?.Invoke();
            if (clickSound)
            {
                SoundPlayer.PlayInterfaceSound(Sounds.Instance?.Sfx_Btn_Click);
            }
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => isMoveEnter = true;

    public void OnPointerExit(PointerEventData eventData) => isMoveEnter = false;

    protected override void OnDisable()
    {
        // a press cut short by the button going away must not leave it squashed; the hover flag stays, as the
        // pointer may still be over the button when it comes back within the same frame
        if (_hasOldScale && (_squashX.IsActive || _squashY.IsActive))
        {
            StopSquash();
            Node.LocalScale = oldScale;
        }
    }

    private void StopSquash()
    {
        _squashX.Kill();
        _squashY.Kill();
    }
}
