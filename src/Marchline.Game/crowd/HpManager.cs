using System.Numerics;
using Marchline.Engine;

namespace Marchline.Game;

/// <summary>A health bar whose horizontal scale shows the share of health left.</summary>
public sealed class HpManager : Component
{
    internal Node? _hpBar;

    /// <summary>Not used.</summary>
    internal int _currentHp;

    internal int _maxHp;

    public void InitHp(int HP) => _maxHp = HP;

    public void UpdateBar(int currentHp)
    {
        if (_hpBar is null)
        {
            return;
        }
        // a bar without a maximum shows empty rather than an infinite or undefined width
        float share = _maxHp > 0 ? (float)currentHp / _maxHp : 0f;
        _hpBar.LocalScale = new Vector3(share, 1f, 1f);
    }

    public int GetMaxHp() => _maxHp;
}
