using System.Numerics;

namespace Marchline.Engine;

/// <summary>
/// The primitive shapes a renderer draws. Each fills the box from -0.5 to 0.5 on every axis of its own
/// space (scaled by <see cref="MeshRenderer.Size"/>); round shapes and ramps stand on their local y axis.
/// </summary>
public enum MeshShape
{
    /// <summary>A cube.</summary>
    Box,

    /// <summary>A sphere of diameter 1 (an ellipsoid under an uneven size).</summary>
    Sphere,

    /// <summary>A cylinder along y, diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>A capsule along y, 1 from end to end; its radius is half of the size's x.</summary>
    Capsule,

    /// <summary>A cone along y: the base (diameter 1) at y = -0.5, the tip at y = 0.5.</summary>
    Cone,

    /// <summary>A flat square in the xz plane facing +y (the size's y is ignored).</summary>
    Plane,

    /// <summary>A flat square in the xy plane facing -z, towards a camera looking along +z (the size's z is ignored).</summary>
    Quad,

    /// <summary>A ring lying in the xz plane: outer diameter 1 across x and z, tube diameter the size's y.</summary>
    Torus,

    /// <summary>A ramp rising along +z: full height at z = 0.5, nothing at z = -0.5, flat underneath.</summary>
    Wedge,
}

/// <summary>
/// Draws a shape (or a mesh by name) at its node, in one colour. Hit flashes raise <see cref="Emission"/>,
/// which blends the colour towards <see cref="EmissionColor"/>. The render layer is the node's
/// <see cref="Node.Layer"/>. Plain data: it does nothing by itself.
/// </summary>
public sealed class MeshRenderer : Component, IColored
{
    private float _emission;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>A mesh the renderer knows by this name, drawn instead of <see cref="Shape"/>; none by default.</summary>
    public string? MeshName { get; set; }

    private Vector3 _offset;
    private Vector3 _size = Vector3.One;

    /// <summary>Where the shape sits in the node's space.</summary>
    public Vector3 Offset
    {
        get => _offset;
        set
        {
            if (!Node.Same(_offset, value))
            {
                _offset = value;
                PartChanged();
            }
        }
    }

    /// <summary>Turn of the shape in the node's space.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Extent of the shape along each of its axes, in the node's units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Node.Same(_size, value))
            {
                _size = value;
                PartChanged();
            }
        }
    }

    // a figure's joints are read from its parts' sizes and offsets
    private void PartChanged() => NodeOrNull?.Parent?.PartChanged();

    public Color Color { get; set; } = Color.White;

    /// <summary>Shown or not, apart from the component's and the node's switches.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>How far the drawn colour goes towards <see cref="EmissionColor"/>, from 0 (none) to 1 (all of it).</summary>
    public float Emission
    {
        get => _emission;
        set => _emission = MathUtil.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    public Color EmissionColor { get; set; } = Color.White;

    /// <summary>The render layer, which is the node's.</summary>
    public string Layer => Node.Layer;

    /// <summary>Drawn this frame: visible, enabled and on an active node.</summary>
    public bool IsDrawn => Visible && IsActiveAndEnabled;

    /// <summary>The colour to draw: <see cref="Color"/> with the flash blended in, alpha kept.</summary>
    public Color DrawColor
    {
        get
        {
            if (_emission <= 0f)
            {
                return Color;
            }
            var c = Color.Lerp(Color, EmissionColor, _emission);
            return c with { A = Color.A };
        }
    }

    /// <summary>From the shape's own space to the node's.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(Size) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset);

    /// <summary>From the shape's own space to the world.</summary>
    public Matrix4x4 WorldMatrix => LocalMatrix * Node.LocalToWorld;
}
