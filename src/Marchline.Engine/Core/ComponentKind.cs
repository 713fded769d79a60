namespace Marchline.Engine;

/// <summary>Kinds of component that per-frame walks look for on many nodes that mostly lack them.</summary>
[Flags]
internal enum ComponentKind
{
    None = 0,
    CanvasGroup = 1,
    Mask = 2,
    Canvas = 4,
    Graphic = 8,
    Rect = 16,

    /// <summary>The kinds that make a node part of the UI.</summary>
    UI = CanvasGroup | Mask | Canvas | Graphic | Rect,
}

internal static class ComponentKinds
{
    public static ComponentKind Of(Component c) => c switch
    {
        CanvasGroup => ComponentKind.CanvasGroup,
        UIMask => ComponentKind.Mask,
        Canvas => ComponentKind.Canvas,
        UIGraphic => ComponentKind.Graphic,
        RectTransform => ComponentKind.Rect,
        _ => ComponentKind.None,
    };
}
