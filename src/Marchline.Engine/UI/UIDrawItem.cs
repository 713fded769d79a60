using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// One active element of a layer as the renderer and the hit-test see it: where it is, what the canvas groups
/// above it leave of it, and what masks clip it to.
/// </summary>
/// <param name="Node">The element's node; its graphics (<see cref="UIImage"/>, <see cref="Label"/>) are on it.</param>
/// <param name="Rect">Its rect transform, or none when the node simply fills its parent.</param>
/// <param name="LocalRect">Its rectangle relative to its pivot, in canvas units.</param>
/// <param name="LocalToScreen">Takes <paramref name="LocalRect"/> points to screen pixels.</param>
/// <param name="Clip">Screen rectangle the element is clipped to (the viewport and any masks above it).</param>
/// <param name="Alpha">Opacity from the canvas groups (the graphic's own colour multiplies on top).</param>
/// <param name="Interactable">Pointer events are delivered to it.</param>
/// <param name="BlocksRaycasts">Its raycast targets stop touches.</param>
/// <param name="Depth">0 for the canvas root.</param>
/// <param name="ParentIndex">Index of the parent's item in the same list; -1 for the root.</param>
public readonly record struct UIDrawItem(
    Node Node,
    RectTransform? Rect,
    UIRect LocalRect,
    Matrix3x2 LocalToScreen,
    UIRect Clip,
    float Alpha,
    bool Interactable,
    bool BlocksRaycasts,
    int Depth,
    int ParentIndex)
{
    public Vector2 ScreenCenter => Vector2.Transform(LocalRect.Center, LocalToScreen);

    public UIRect ScreenBounds => UIGeometry.ScreenBounds(LocalRect, LocalToScreen);

    /// <summary>The four screen corners: bottom left, top left, top right, bottom right of the element.</summary>
    public void GetScreenCorners(Span<Vector2> corners) => UIGeometry.Corners(LocalRect, LocalToScreen, corners);

    /// <summary>The point lies on the element and inside its clip.</summary>
    public bool Contains(Vector2 screenPoint) => Clip.Contains(screenPoint) && UIGeometry.Contains(LocalRect, LocalToScreen, screenPoint);
}
