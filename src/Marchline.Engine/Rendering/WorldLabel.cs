using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// A line of text in the world (a gate's operand, the crowd's years), centred on its node plus
/// <see cref="Offset"/>. When billboarded it turns to face the camera; otherwise it faces along the
/// node's -z, readable by a camera looking along +z. Plain data for the renderer.
/// </summary>
public sealed class WorldLabel : Component
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line of text in world units.</summary>
    public float Size { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Outline width as a fraction of <see cref="Size"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Face the camera whatever the node's turn.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Where the text is centred in the node's space.</summary>
    public Vector3 Offset { get; set; }

    public bool Visible { get; set; } = true;

    public string Layer => Node.Layer;

    public bool IsDrawn => Visible && IsActiveAndEnabled && _text.Length > 0;

    /// <summary>Centre of the text in the world.</summary>
    public Vector3 WorldPosition => Node.TransformPoint(Offset);
}
