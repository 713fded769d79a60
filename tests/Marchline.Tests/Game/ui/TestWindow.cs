using System.Numerics;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.UI;

/// <summary>
/// A window of either kind for the framework's tests: "scale" windows animate like the result screen, "instant"
/// ones switch like the shop. Every appearance and every close is written to <see cref="Journal"/>.
/// </summary>
internal sealed class TestWindow : Popups
{
    public bool Animated { get; set; } = true;

    public List<string> Journal { get; set; } = [];

    public override void NextStep(object? value)
    {
    }

    public override void Appear()
    {
        Journal.Add(Name + ":appear");
        if (Animated)
        {
            AppearScaleHalf(() => Journal.Add(Name + ":shown"));
        }
        else
        {
            AppearInstant();
        }
    }

    public override void Disappear()
    {
        if (Animated)
        {
            DisappearScaleHalf();
        }
        else
        {
            DisappearInstant(invokeOnClose: true);
        }
    }

    public override void Disable()
    {
        DisableBase();
        HideBody();
    }

    /// <summary>Closes the window; <paramref name="onClose"/> runs once it has gone.</summary>
    public void Close(Action? onClose = null)
    {
        _onClose = onClose ?? (() => Journal.Add(Name + ":closed"));
        Disappear();
    }

    /// <summary>Builds a window on <paramref name="layer"/> the way window templates do.</summary>
    public static TestWindow Build(World world, Node layer, string name, bool animated, List<string> journal)
    {
        var root = world.CreateNode(name, layer, active: false);
        root.AddComponent<RectTransform>().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        // made closed, as window templates are
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var background = world.CreateNode("Background", root, active: false);
        background.AddComponent<RectTransform>().Stretch();
        var dim = background.AddComponent<UIImage>();
        var panelNode = world.CreateNode("Panel", root, active: false);
        panelNode.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 1000f), Vector2.Zero);
        panelNode.AddComponent<UIImage>();
        var panel = panelNode.AddComponent<CanvasGroup>();
        var window = root.AddComponent<TestWindow>();
        window.Root = group;
        window.Background = dim;
        window.Panel = panel;
        window.Animated = animated;
        window.Journal = journal;
        root.SetActive(true);
        return window;
    }
}
