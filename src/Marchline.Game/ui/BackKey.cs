using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Esc, the desktop's back key. It closes the top window (the rating window first) through its close control (as a tap on it would, with
/// every guard a tap meets), closes a rewarded video once its reward is earned, and during a run with no window
/// open pauses the game under the pause panel; pressed again, it resumes.
/// </summary>
public sealed class BackKey : Component
{
    public const string BACK = "Back";

    /// <summary>A pad's Start: pauses a run with no window open, or resumes the paused run.</summary>
    public const string PAUSE = "Pause";

    /// <summary>The player's pad went away: a run pauses (it never resumes by itself).</summary>
    public const string HOLD = "Hold";

    /// <summary>The close controls of the windows that have one, by name.</summary>
    public static readonly IReadOnlyList<string> CloseControls = ["ShopClose", PopupSpinWheel.CLOSE_BUTTON, PopupSettings.CLOSE_BUTTON];

    private readonly List<RewardedVideoCard> _cards = [];
    private readonly PointerEventData _click = new();

    protected override void Update()
    {
        if (World.Input.Consume(BACK))
        {
            Back();
        }
        if (World.Input.Consume(PAUSE))
        {
            TogglePause();
        }
        if (World.Input.Consume(HOLD))
        {
            PausePanel.Instance?.Pause();
        }
    }

    /// <summary>What one press of the pad's Start does now: only the pause panel itself, never a window.</summary>
    public void TogglePause()
    {
        var pause = PausePanel.Instance;
        if (pause is null || Popups.Stacks.Count > 0 || RewardedVideoCard.IsShowing || PopupRating.IsShowing)
        {
            return;
        }
        if (PausePanel.IsPaused)
        {
            pause.OnResume();
        }
        else
        {
            pause.Pause();
        }
    }

    /// <summary>What one press of the key does now.</summary>
    public void Back()
    {
        if (RewardedVideoCard.IsShowing)
        {
            // an early close would throw the video away: only an earned one closes
            var card = PlayingCard();
            if (card is not null && card.Remaining <= 0f)
            {
                Click(card._btnClose);
            }
            return;
        }
        // the rating window sits above the others and leaves the stack empty behind it
        if (PopupRating.Instance is { } rating && PopupRating.IsShowing)
        {
            Click(rating._btnClose);
            return;
        }
        var stack = Popups.Stacks;
        if (stack.Count > 0)
        {
            Click(CloseControlOf(stack[^1]));
            return;
        }
        var pause = PausePanel.Instance;
        if (pause is null)
        {
            return;
        }
        if (PausePanel.IsPaused)
        {
            pause.OnResume();
        }
        else if (GameStateManager.IS_GAME_START)
        {
            pause.Pause();
        }
    }

    /// <summary>The close control of <paramref name="window"/>, or none (the result window has none).</summary>
    public static ButtonCustom? CloseControlOf(Popups window)
    {
        ArgumentNullException.ThrowIfNull(window);
        for (int i = 0; i < CloseControls.Count; i++)
        {
            if (window.Node.FindDeep(CloseControls[i])?.GetComponent<ButtonCustom>() is { } close)
            {
                return close;
            }
        }
        return null;
    }

    private RewardedVideoCard? PlayingCard()
    {
        _cards.Clear();
        World.FindComponents(_cards);
        RewardedVideoCard? playing = null;
        for (int i = 0; i < _cards.Count && playing is null; i++)
        {
            if (_cards[i].IsPlaying)
            {
                playing = _cards[i];
            }
        }
        _cards.Clear();
        return playing;
    }

    // a key press is a tap on the control: only when it can be seen and pressed, and not while a window moves
    private void Click(ButtonCustom? button)
    {
        if (button is null || !button.canClick || !button.IsActiveAndEnabled || GameStatics.IsAnimating || !World.UI.Inspect(button.Node).IsClickable)
        {
            return;
        }
        bool hovered = button.isMoveEnter;
        button.isMoveEnter = true;
        button.OnPointerDown(_click);
        button.OnPointerUp(_click);
        if (!button.IsDestroyed)
        {
            button.isMoveEnter = hovered;
        }
    }
}
