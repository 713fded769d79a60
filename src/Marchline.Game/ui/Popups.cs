using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// Base of every modal window. A window is made from its template the first time it is needed, placed on one
/// of the named screen layers, shown and hidden with the shared animations of <see cref="AnimationHelper"/>, and
/// tracked on <see cref="Stacks"/> so that closing the top window shows the one below it again.
/// </summary>
/// <remarks>
/// Each window class keeps its one instance in a static <c>_Instance</c>, makes it in <c>CheckInstance()</c>
/// with <see cref="CreateWindow{T}"/>, and overrides <see cref="Appear"/>, <see cref="Disappear"/> and
/// <see cref="Disable"/> with its own animation around <see cref="AppearBase"/>, <see cref="DisappearBase"/> and
/// <see cref="DisableBase"/>; the helpers below do that for the two kinds of window.
/// </remarks>
public abstract class Popups : Component
{
    public const float SHOW_SPEED = 3f;
    public const float CLOSE_SPEED = 2f;

    /// <summary>Canvas group over the whole window: its visibility and whether it takes touches.</summary>
    public CanvasGroup Root = null!;

    /// <summary>The full-screen dimming picture behind the window.</summary>
    public UIImage Background = null!;

    /// <summary>Canvas group of the window body, the part that scales and fades.</summary>
    public CanvasGroup Panel = null!;

    /// <summary>The window's close callback: run once when it has closed, then cleared.</summary>
    protected Action? _onClose;

    // the stack, the kept layers and whether this scene's stack has been reset live in the game's context
    private static GameContext.WindowState State => GameContext.Current.Windows;

    /// <summary>The windows open now, bottom first.</summary>
    public static List<Popups> Stacks => State.Stacks;

    /// <summary>Set just before a window is shown again from the stack, so that it is not pushed twice.</summary>
    public static bool StackIgnore
    {
        get => State.StackIgnore;
        set => State.StackIgnore = value;
    }

    private static bool _isSetStacks
    {
        get => State.IsSetStacks;
        set => State.IsSetStacks = value;
    }

    // ---------- layers ----------

    /// <summary>The layer of the result, settings and spin-wheel windows.</summary>
    public static Node Popup3 => Layer(ref State.Popup3, UiLayers.POPUP_3);

    /// <summary>The layer of the shop and the toast.</summary>
    public static Node PopupTop => Layer(ref State.PopupTop, UiLayers.POPUP_TOP);

    /// <summary>The layer of the rating prompt.</summary>
    public static Node CanvasPopup4 => Layer(ref State.CanvasPopup4, UiLayers.CANVAS_POPUP_4);

    /// <summary>The layer of the flying coins.</summary>
    public static Node CanvasFX => Layer(ref State.CanvasFX, UiLayers.CANVAS_FX);

    /// <summary>
    /// The layer with this tag, found the first time and then kept; looked up again once the kept one has been
    /// destroyed by a scene change. A scene without it gets one, so a window always has somewhere to go.
    /// </summary>
    private static Node Layer(ref Node? cache, string tag)
    {
        if (cache is { IsDestroyed: false, IsDestroyPending: false })
        {
            return cache;
        }
        var world = World.Current ?? throw new InvalidOperationException("the screen layers need a running world");
        var found = world.FindWithTag(tag);
        if (found is null)
        {
            Log.Debug($"no \"{tag}\" layer in the scene; making one");
            found = UiLayers.CreateLayer(world, tag, UiLayers.SortOrderOf(tag)).Node;
        }
        cache = found;
        return found;
    }

    // ---------- making a window ----------

    /// <summary>Builds a window from the template at <paramref name="templatePath"/> under <paramref name="layer"/>.</summary>
    protected static T CreateWindow<T>(string templatePath, Node layer) where T : Popups
    {
        ArgumentNullException.ThrowIfNull(templatePath);
        ArgumentNullException.ThrowIfNull(layer);
        var template = layer.World.Resources.LoadTemplate(templatePath)
            ?? throw new InvalidOperationException($"no window template at \"{templatePath}\"");
        var node = template.Instantiate(layer.World, layer);
        return node.GetComponentInChildren<T>(includeInactive: true)
            ?? throw new InvalidOperationException($"the template at \"{templatePath}\" has no {typeof(T).Name}");
    }

    /// <summary>
    /// A window made ahead of its first showing (its template builds it on screen) put out of sight as a closed window
    /// is: transparent, letting touches through, its background and body off, and not on the stack.
    /// </summary>
    protected void HideUnshown()
    {
        Root.Alpha = 0f;
        Root.Interactable = false;
        Root.BlocksRaycasts = false;
        HideBody();
    }

    /// <summary>True when <paramref name="window"/> exists and its scene has not unloaded it.</summary>
    protected static bool IsLive(Popups? window) => window is { IsDestroyed: false } && !window.Node.IsDestroyPending;

    // ---------- the window's life ----------

    /// <summary>A window-specific step; empty in most windows.</summary>
    public abstract void NextStep(object? value);

    public virtual void Appear() => AppearBase();

    public virtual void Disappear() => DisappearBase();

    public virtual void Disable() => DisableBase();

    /// <summary>The base appearance: visible and touchable, and pushed on the stack unless it is being re-shown from it.</summary>
    // the steps of this window's open and close animations, made once
    internal AnimationHelper.Motion? _motion;

    protected void AppearBase()
    {
        Root.Alpha = 1f;
        Root.Interactable = true;
        Root.BlocksRaycasts = true;
        if (StackIgnore)
        {
            StackIgnore = false;
            return;
        }
        // shown twice while open, a window is still one entry: closing it must not bring itself back
        Stacks.RemoveSame(this);
        Stacks.Add(this);
    }

    /// <summary>
    /// The base disappearance: invisible and letting touches through, taken off the stack, and the window now on
    /// top shown again with its own show animation.
    /// </summary>
    protected void DisappearBase()
    {
        Root.Alpha = 0f;
        Root.Interactable = false;
        Root.BlocksRaycasts = false;
        if (StackIgnore)
        {
            StackIgnore = false;
            return;
        }
        Stacks.RemoveSame(this);
        if (Stacks.Count > 0)
        {
            StackIgnore = true;
            Stacks[^1].Appear();
        }
    }

    /// <summary>The same as <see cref="DisappearBase"/>.</summary>
    protected void DisableBase() => DisappearBase();

    /// <summary>Runs the close callback once and forgets it.</summary>
    protected void InvokeOnClose()
    {
        var onClose = _onClose;
        _onClose = null;
        onClose?.Invoke();
    }

    /// <summary>Switches the background and the body off (the end of every window's <see cref="Disable"/>).</summary>
    protected void HideBody()
    {
        Background?.Node.SetActive(false);
        Panel?.Node.SetActive(false);
    }

    // ---------- the two kinds of window ----------

    /// <summary>The scale-half show at speed 3; <paramref name="onShown"/> runs when the window has grown.</summary>
    protected void PlayShowScaleHalf(Action? onShown = null) =>
        AnimationHelper.AnimatePopupShowScaleHalf(this, Background, Panel.Node, Panel, SHOW_SPEED, onShown, 1f, true);

    /// <summary>The scale-half close at speed 2; <paramref name="onClosed"/> runs when the window has gone.</summary>
    protected void PlayCloseScaleHalf(Action? onClosed) =>
        AnimationHelper.AnimatePopupCloseScaleHalf(this, Background, Panel.Node, Panel, CLOSE_SPEED, onClosed, true);

    /// <summary>The instant show or hide of the windows without animation.</summary>
    protected void PlayEnableShow(bool isEnable) => AnimationHelper.EnablePopupShow(isEnable, Background, Panel.Node, Panel);

    /// <summary>An animated window's appearance: the base appearance, then the scale-half show.</summary>
    protected void AppearScaleHalf(Action? onShown = null)
    {
        AppearBase();
        PlayShowScaleHalf(onShown);
    }

    /// <summary>An animated window's disappearance: the scale-half close, then the base disappearance and the close callback.</summary>
    protected void DisappearScaleHalf() => PlayCloseScaleHalf(() =>
    {
        DisappearBase();
        InvokeOnClose();
    });

    /// <summary>An instant window's appearance: the base appearance, then everything switched on at once.</summary>
    protected void AppearInstant()
    {
        AppearBase();
        PlayEnableShow(true);
    }

    /// <summary>An instant window's disappearance: the base disappearance, the close callback when asked, then everything off.</summary>
    protected void DisappearInstant(bool invokeOnClose)
    {
        DisappearBase();
        if (invokeOnClose)
        {
            InvokeOnClose();
        }
        PlayEnableShow(false);
    }

    // ---------- scenes ----------

    protected override void Awake()
    {
        if (Root is null || Panel is null)
        {
            throw new InvalidOperationException($"window {GetType().Name} on \"{Name}\" was built without its Root or Panel");
        }
        // the steps of its animations are made with the window, not at its first showing
        _motion ??= new AnimationHelper.Motion();
        OnSceneLoaded();
    }

    /// <summary>
    /// A scene has finished loading: the first window to hear of it starts a fresh stack. Windows made later in
    /// the same scene find the stack already reset.
    /// </summary>
    public static void OnSceneLoaded()
    {
        if (_isSetStacks)
        {
            return;
        }
        Stacks.Clear();
        StackIgnore = false;
        _isSetStacks = true;
    }

    protected override void OnDestroy()
    {
        // the first window unloaded with its scene clears what the scene's windows shared
        if (!_isSetStacks)
        {
            return;
        }
        GameStatics.IsAnimating = false;
        Stacks.Clear();
        StackIgnore = false;
        _isSetStacks = false;
    }

    /// <summary>The window names on the stack, bottom first, joined by commas, as tools and logs show them.</summary>
    public static string DescribeStack()
    {
        if (Stacks.Count == 0)
        {
            return "";
        }
        var names = new string[Stacks.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = Stacks[i].GetType().Name;
        }
        return string.Join(",", names);
    }
}
