namespace Marchline.Engine;

/// <summary>Something drawn for a UI node: a picture or a text. A raycast target takes touches over its rectangle.</summary>
public abstract class UIGraphic : Component, IColored
{
    /// <summary>Tint; its alpha multiplies the canvas groups' opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Touches over this graphic stop here (and go to the nearest handler at or above its node).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The node carries an enabled graphic that takes touches.</summary>
    public static bool IsRaycastTarget(Node node)
    {
        if (!node.MayHave(ComponentKind.Graphic))
        {
            return false;
        }
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIGraphic g && g.RaycastTarget && g.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }
}
