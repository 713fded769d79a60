namespace Marchline.Game;

/// <summary>An enemy that stands where it was placed.</summary>
public sealed class EnemyIdle : EnemyBase
{
    protected override bool RestsWhileAlive => true;
}
