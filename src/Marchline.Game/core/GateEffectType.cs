namespace Marchline.Game;

/// <summary>
/// What a gate changes. <see cref="Months"/> and <see cref="Weeks"/> change years exactly like
/// <see cref="Years"/>; only the gate's label differs.
/// </summary>
public enum GateEffectType
{
    Years = 0,
    People = 1,
    Months = 2,
    Weeks = 3,
}
