using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The settings window: sound, music and vibration switches kept in the save, the colour-blind palette kept in the preferences, the privacy-policy, terms and
/// store links, the game's version, and on a desktop the window's fullscreen, vsync and anti-aliasing
/// switches. Each switch applies at once and the save is written after it.
/// </summary>
public sealed class PopupSettings : Popups
{
    public const string PATH = "Prefabs/Popups/Settings/Popup Settings";

    public const string SOUND_BUTTON = "SoundButton";
    public const string MUSIC_BUTTON = "MusicButton";
    public const string VIBRATION_BUTTON = "VibrationButton";
    public const string COLOUR_BLIND_BUTTON = "ColourBlindButton";
    public const string PRIVACY_BUTTON = "PrivacyButton";
    public const string TERMS_BUTTON = "TermsButton";
    public const string RATE_BUTTON = "RateButton";
    public const string CLOSE_BUTTON = "SettingsClose";
    public const string FULLSCREEN_BUTTON = "FullscreenButton";
    public const string VSYNC_BUTTON = "VSyncButton";
    public const string ANTI_ALIASING_BUTTON = "AntiAliasingButton";

    public const string ON = "ON";
    public const string OFF = "OFF";

    /// <summary>Where the content panel rests while the window is open, and how long it slides.</summary>
    public const float SHOWN_X = 210f;
    public const float SLIDE_SECONDS = 0.3f;

    // the one window of its kind, kept in the game's context
    internal static PopupSettings? _Instance
    {
        get => GameContext.Current.Windows.Instances.Get<PopupSettings>();
        set => GameContext.Current.Windows.Instances.Set(value);
    }

    internal UIImage? _btnSound;
    internal UIImage? _btnMusic;
    internal UIImage? _btnVibration;
    internal RectTransform? _contentRoot;
    internal Label? txtVersion;

    internal Label? _txtSound;
    internal Label? _txtMusic;
    internal Label? _txtVibration;
    internal UIImage? _btnColourBlind;
    internal Label? _txtColourBlind;
    internal Node? _desktopRoot;
    internal UIImage? _btnFullscreen;
    internal UIImage? _btnVSync;
    internal UIImage? _btnAntiAliasing;
    internal Label? _txtFullscreen;
    internal Label? _txtVSync;
    internal Label? _txtAntiAliasing;

    private bool _isSoundOn;
    private bool _isMusicOn;
    private bool _isVibration;
    private bool _isClosing;
    private Tween _slide;
    private Action<float>? _onSlide;
    private Action? _onSlidOut;

    public static PopupSettings? Instance => _Instance is { } popup && IsLive(popup) ? popup : null;

    /// <summary>The window is on the stack.</summary>
    public bool IsOpen => Stacks.Contains(this);

    public bool IsSoundOn
    {
        get => _isSoundOn;
        set
        {
            _isSoundOn = value;
            int level = value ? 1 : 0;
            DataGameSave.data.soundVolume = level;
            SoundPlayer.SoundsVolume = level;
            SoundPlayer.InterfaceSoundsVolume = level;
        }
    }

    public bool IsMusicOn
    {
        get => _isMusicOn;
        set
        {
            _isMusicOn = value;
            int level = value ? 1 : 0;
            DataGameSave.data.musicVolume = level;
            SoundPlayer.MusicVolume = level;
        }
    }

    public bool IsVibrationOn
    {
        get => _isVibration;
        set
        {
            _isVibration = value;
            DataGameSave.data.isAllowVibration = value;
        }
    }

    /// <summary>Makes the window if needed, opens it and shows the switches as the save holds them.</summary>
    public static void Show()
    {
        if (!IsLive(_Instance))
        {
            _Instance = CreateWindow<PopupSettings>(PATH, Popup3);
        }
        var popup = _Instance!;
        popup.Appear();
        popup.Init();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_Instance, this))
        {
            _Instance = null;
        }
    }

    public override void NextStep(object? value)
    {
    }

    /// <summary>The base appear, then everything switched on at once.</summary>
    public override void Appear()
    {
        AppearBase();
        PlayEnableShow(true);
    }

    /// <summary>The base disappear, the close action once, then everything switched off at once.</summary>
    public override void Disappear()
    {
        DisappearBase();
        InvokeOnClose();
        PlayEnableShow(false);
    }

    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    /// <summary>The switches read from the save, their buttons styled, the panel slid in.</summary>
    public void Init()
    {
        var data = DataGameSave.data;
        _isClosing = false;
        IsSoundOn = data.soundVolume == 1;
        IsMusicOn = data.musicVolume == 1;
        IsVibrationOn = data.isAllowVibration;
        InitUI();
    }

    private void InitUI()
    {
        ShowSwitch(_btnSound, _txtSound, _isSoundOn);
        ShowSwitch(_btnMusic, _txtMusic, _isMusicOn);
        ShowSwitch(_btnVibration, _txtVibration, _isVibration);
        ShowSwitch(_btnColourBlind, _txtColourBlind, Palette.IsColourBlind);
        ShowDisplaySwitches();
        Slide(SHOWN_X, null);
    }

    private void ShowDisplaySwitches()
    {
        var window = Platform.Window;
        _desktopRoot?.SetActive(window is not null);
        if (window is null)
        {
            return;
        }
        ShowSwitch(_btnFullscreen, _txtFullscreen, window.Fullscreen);
        ShowSwitch(_btnVSync, _txtVSync, window.VSync);
        ShowSwitch(_btnAntiAliasing, _txtAntiAliasing, window.AntiAliasing);
    }

    // a switch that is off shows its button greyed, with its word
    private static void ShowSwitch(UIImage? button, Label? word, bool on)
    {
        if (button is not null)
        {
            button.GreyOut = on ? 0f : 1f;
            // the button's lip greys with its face
            if (button.Node.FindDeep("Lip")?.GetComponent<UIImage>() is { } lip)
            {
                lip.GreyOut = button.GreyOut;
            }
        }
        if (word is not null)
        {
            word.Text = on ? ON : OFF;
        }
    }

    // the slide runs in real time: the window also opens over the pause panel, where the game's clock stands still
    private void Slide(float x, Action? onDone)
    {
        if (_contentRoot is null)
        {
            onDone?.Invoke();
            return;
        }
        _onSlide ??= SetContentX;
        _slide.Kill();
        _slide = World.Tweens.Float(_contentRoot.AnchoredPosition.X, x, SLIDE_SECONDS, _onSlide)
            .SetRealTime()
            .SetLink(Node)
            .OnComplete(onDone);
    }

    private void SetContentX(float x)
    {
        if (_contentRoot is not null)
        {
            _contentRoot.AnchoredPosition = _contentRoot.AnchoredPosition with { X = x };
        }
    }

    private bool Ignored => GameStatics.IsAnimating || _isClosing || !IsOpen;

    /// <summary>Sound flips sound and music each on its own; the click comes after, so it is silent when sound went off.</summary>
    public void OnSound()
    {
        if (Ignored)
        {
            return;
        }
        AnalyticsManager.Tracking(AnalyticsManager.settings_sound_onoff_button_click);
        IsSoundOn = !IsSoundOn;
        IsMusicOn = !IsMusicOn;
        if (!IsSoundOn)
        {
            AnalyticsManager.Tracking(AnalyticsManager.SOUND_OFF);
        }
        ShowSwitch(_btnSound, _txtSound, _isSoundOn);
        ShowSwitch(_btnMusic, _txtMusic, _isMusicOn);
        Click();
        DataGameSave.SaveToLocal();
    }

    public void OnMusic()
    {
        if (Ignored)
        {
            return;
        }
        IsMusicOn = !IsMusicOn;
        if (!IsMusicOn)
        {
            AnalyticsManager.Tracking(AnalyticsManager.MUSIC_OFF);
        }
        ShowSwitch(_btnMusic, _txtMusic, _isMusicOn);
        Click();
        DataGameSave.SaveToLocal();
    }

    public void OnVibration()
    {
        if (Ignored)
        {
            return;
        }
        AnalyticsManager.Tracking(AnalyticsManager.settings_vibration_onoff_button_click);
        IsVibrationOn = !IsVibrationOn;
        if (!IsVibrationOn)
        {
            AnalyticsManager.Tracking(AnalyticsManager.VIBRATION_OFF);
        }
        Click();
        ShowSwitch(_btnVibration, _txtVibration, _isVibration);
        DataGameSave.SaveToLocal();
    }

    /// <summary>The colour-blind-safe palette for gates, enemies and health bars, applied to the road at once.</summary>
    public void OnColourBlind()
    {
        if (Ignored)
        {
            return;
        }
        Palette.SetColourBlind(!Palette.IsColourBlind);
        ShowSwitch(_btnColourBlind, _txtColourBlind, Palette.IsColourBlind);
        Click();
        DataGameSave.SaveToLocal();
    }

    public void OnPrivacy()
    {
        if (Ignored)
        {
            return;
        }
        AnalyticsManager.Tracking(AnalyticsManager.settings_policy_button_click);
        Click();
        OpenLink(GameLinks.Current.PrivacyPolicy);
    }

    public void OnTermsAndConditions()
    {
        if (Ignored)
        {
            return;
        }
        Click();
        OpenLink(GameLinks.Current.TermsAndConditions);
    }

    public void OnRating()
    {
        if (Ignored)
        {
            return;
        }
        Click();
        OpenLink(GameLinks.Current.StorePage);
    }

    /// <summary>The window's fullscreen switch (desktop only).</summary>
    public void OnFullscreen()
    {
        if (Ignored || Platform.Window is not { } window)
        {
            return;
        }
        window.Fullscreen = !window.Fullscreen;
        AfterDisplaySwitch();
    }

    public void OnVSync()
    {
        if (Ignored || Platform.Window is not { } window)
        {
            return;
        }
        window.VSync = !window.VSync;
        AfterDisplaySwitch();
    }

    public void OnAntiAliasing()
    {
        if (Ignored || Platform.Window is not { } window)
        {
            return;
        }
        window.AntiAliasing = !window.AntiAliasing;
        AfterDisplaySwitch();
    }

    private void AfterDisplaySwitch()
    {
        ShowDisplaySwitches();
        Click();
        DataGameSave.SaveToLocal();
    }

    /// <summary>The panel slides out, and only then does the window disappear.</summary>
    public void OnClose()
    {
        if (Ignored)
        {
            return;
        }
        _isClosing = true;
        _onSlidOut ??= OnSlidOut;
        Slide(0f, _onSlidOut);
    }

    private void OnSlidOut()
    {
        _isClosing = false;
        Disappear();
    }

    private static void Click() => SoundPlayer.PlayInterfaceSound(Sounds.Instance?.Sfx_Btn_Click);

    // links go to the system's browser; an unusable link is the device's to refuse, and nothing more happens here
    private static void OpenLink(string url)
    {
        try
        {
            Platform.Device.OpenUrl(url);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Could not open a link ({e.GetType().Name}: {e.Message})");
        }
    }

}
