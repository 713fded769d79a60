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
}

internal static class ComponentKinds
{
    public static ComponentKind Of(Component c) => c switch
    {
        CanvasGroup => ComponentKind.CanvasGroup,
        UIMask => ComponentKind.Mask,
        Canvas => ComponentKind.Canvas,
        UIGraphic => ComponentKind.Graphic,
        _ => ComponentKind.None,
    };
}
