namespace Marchline.Game;

/// <summary>What bullets can hurt.</summary>
public interface IDamagable
{
    void OnDamage(int value);
}
