using Marchline.Engine;

namespace Marchline.Game;

/// <summary>An enemy's model; it greys out when the enemy dies.</summary>
public sealed class EnemyRenderManager : Component
{
    public static readonly Color DEAD_COLOR = new(164f / 255f, 154f / 255f, 154f / 255f);

    private const float DEAD_FADE_SECONDS = 0.5f;

    /// <summary>The model's main renderer.</summary>
    internal MeshRenderer? _meshRender;

    /// <summary>The other parts of the same model, which share its material and fade with it.</summary>
    internal MeshRenderer[] _modelParts = [];

    /// <summary>The parts that carry the enemy's palette, and their colours in the usual and the colour-blind-safe palette.</summary>
    internal MeshRenderer[] _paletteParts = [];
    internal Color[] _usualColors = [];
    internal Color[] _safeColors = [];

    private bool _isDead;

    /// <summary>The tweens the enemy's death runs at once: one per part that greys out.</summary>
    public int FadeTweens => _meshRender is null ? 0 : 1 + _modelParts.Length;

    // the model's colours as built (main renderer first), for a model used again after it greyed out
    private Color[]? _liveColors;

    /// <summary>The parts painted in the enemy's palette.</summary>
    public IReadOnlyList<MeshRenderer> PaletteParts => _paletteParts;

    /// <summary>Paints the palette's parts from the palette in use; a dead enemy stays grey.</summary>
    public void ApplyPalette()
    {
        if (_isDead)
        {
            return;
        }
        var colors = Palette.IsColourBlind ? _safeColors : _usualColors;
        int n = Math.Min(_paletteParts.Length, colors.Length);
        for (int i = 0; i < n; i++)
        {
            _paletteParts[i].Color = colors[i];
        }
    }

    /// <summary>
    /// An enemy used again (from a pool) comes back in its colours: a fade still running stops, every part takes
    /// its built colour and the palette's parts the palette in use.
    /// </summary>
    public void Restore()
    {
        if (_meshRender is null)
        {
            return;
        }
        if (_liveColors is null)
        {
            // the first time out of the pool, straight from the template
            _liveColors = new Color[_modelParts.Length + 1];
            _liveColors[0] = _meshRender.Color;
            for (int i = 0; i < _modelParts.Length; i++)
            {
                _liveColors[i + 1] = _modelParts[i].Color;
            }
            return;
        }
        if (!_isDead)
        {
            return;
        }
        _isDead = false;
        World.Tweens.KillTweensOf(_meshRender);
        _meshRender.Color = _liveColors[0];
        for (int i = 0; i < _modelParts.Length; i++)
        {
            World.Tweens.KillTweensOf(_modelParts[i]);
            _modelParts[i].Color = _liveColors[i + 1];
        }
        ApplyPalette();
    }

    /// <summary>Fades the model's colour to grey over half a second, if there is a model.</summary>
    public void OnDeadAnim()
    {
        if (_meshRender is null)
        {
            return;
        }
        _isDead = true;
        if (World.SkipsLooks)
        {
            // nobody sees the fade: grey at once, as it ends
            _meshRender.Color = DEAD_COLOR;
            foreach (var part in _modelParts)
            {
                part.Color = DEAD_COLOR;
            }
            return;
        }
        Fade(_meshRender);
        foreach (var part in _modelParts)
        {
            Fade(part);
        }
    }

    private void Fade(MeshRenderer renderer) =>
        renderer.DoColor(DEAD_COLOR, DEAD_FADE_SECONDS)
            .SetEase(Ease.Linear)
            .SetLink(renderer.Node);
}
