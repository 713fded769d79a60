namespace Marchline.Engine;

/// <summary>
/// Clips everything under its node, for drawing and for touches, to the node's rectangle (to the screen box
/// around it when turned). Scrolling lists use it so that cells outside the view neither show nor take touches.
/// </summary>
public sealed class UIMask : Component
{
}
