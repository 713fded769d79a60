using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>
/// The screen layers windows, toasts and effects are placed on: tags, drawing order, and the portrait
/// reference size every layout is authored at.
/// </summary>
public static class UiLayers
{
    public const string POPUP_3 = "Popup 3";
    public const string POPUP_TOP = "Popup Top";
    public const string CANVAS_POPUP_4 = "Canvas Popup 4";
    public const string CANVAS_FX = "Canvas FX";

    /// <summary>The home and gameplay pages sit below every window.</summary>
    public const int ORDER_HUD = 0;
    public const int ORDER_POPUP_3 = 10;
    public const int ORDER_POPUP_TOP = 20;
    public const int ORDER_CANVAS_POPUP_4 = 30;

    /// <summary>Flying coins cross the windows they come from.</summary>
    public const int ORDER_CANVAS_FX = 40;

    /// <summary>A rewarded video covers everything.</summary>
    public const int ORDER_AD = 100;

    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Half width, half height: a portrait layout keeps its proportions on screens a little off 9:16.</summary>
    public const float MATCH_WIDTH_OR_HEIGHT = 0.5f;

    /// <summary>The drawing order of a window layer by its tag; the HUD's for any other.</summary>
    public static int SortOrderOf(string tag) => tag switch
    {
        POPUP_3 => ORDER_POPUP_3,
        POPUP_TOP => ORDER_POPUP_TOP,
        CANVAS_POPUP_4 => ORDER_CANVAS_POPUP_4,
        CANVAS_FX => ORDER_CANVAS_FX,
        _ => ORDER_HUD,
    };

    /// <summary>A screen layer: a root node with a canvas at the reference size, tagged and named <paramref name="tag"/>.</summary>
    public static Canvas CreateLayer(World world, string tag, int sortOrder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(tag);
        var node = world.CreateNode(tag, active: false);
        node.Tag = tag;
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = MATCH_WIDTH_OR_HEIGHT;
        node.AddComponent<FitResoCanvasIpad>();
        node.SetActive(true);
        return canvas;
    }

    /// <summary>Makes the four window layers that are missing from the scene.</summary>
    public static void EnsureWindowLayers(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var tag in (ReadOnlySpan<string>)[POPUP_3, POPUP_TOP, CANVAS_POPUP_4, CANVAS_FX])
        {
            if (world.FindWithTag(tag) is null)
            {
                CreateLayer(world, tag, SortOrderOf(tag));
            }
        }
    }

    /// <summary>The element's pivot in screen pixels, the common space of positions across layers.</summary>
    public static Vector3 ScreenPositionOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var rect = node.GetComponent<RectTransform>();
        if (rect is null)
        {
            return Vector3.Zero;
        }
        var p = rect.ScreenPosition;
        return new Vector3(p.X, p.Y, 0f);
    }
}
