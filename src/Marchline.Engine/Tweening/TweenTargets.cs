using System.Numerics;

namespace Marchline.Engine;

/// <summary>Something with an opacity a tween can fade (a canvas group).</summary>
public interface IFadable
{
    float Alpha { get; set; }
}

/// <summary>Something with a colour a tween can change or fade (a picture, a label, a mesh).</summary>
public interface IColored
{
    Color Color { get; set; }
}

/// <summary>An interface rectangle whose anchored position a tween can move.</summary>
public interface IAnchored
{
    Vector2 AnchoredPosition { get; set; }
}
