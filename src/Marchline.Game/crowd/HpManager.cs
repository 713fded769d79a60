using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A health bar whose horizontal scale shows the share of health left.</summary>
public sealed class HpManager : Component
{
    internal Node? _hpBar;

    /// <summary>The bar's fill, painted from the palette in use.</summary>
    internal MeshRenderer? _fill;

    /// <summary>Not used.</summary>
    internal int _currentHp;

    internal int _maxHp;

    /// <summary>A new fight: the maximum, and the bar shown again.</summary>
    public void InitHp(int HP)
    {
        _maxHp = HP;
        ApplyPalette();
        Node.SetActive(true);
    }

    public void ApplyPalette()
    {
        if (_fill is not null)
        {
            _fill.Color = Palette.HealthFill;
        }
    }

    public void UpdateBar(int currentHp)
    {
        if (_hpBar is null)
        {
            return;
        }
        // a bar without a maximum shows empty rather than an infinite or undefined width
        float share = _maxHp > 0 ? (float)currentHp / _maxHp : 0f;
        _hpBar.LocalScale = new Vector3(share, 1f, 1f);
        // an empty bar over a dead boss says nothing: it goes with the boss
        if (_maxHp > 0 && currentHp <= 0)
        {
            Node.SetActive(false);
        }
    }

    public int GetMaxHp() => _maxHp;

    /// <summary>As built: full, shown, no maximum yet (for a boss used again).</summary>
    public void Restore()
    {
        _maxHp = 0;
        _currentHp = 0;
        if (_hpBar is not null)
        {
            _hpBar.LocalScale = Vector3.One;
        }
        ApplyPalette();
        Node.SetActive(true);
    }
}
