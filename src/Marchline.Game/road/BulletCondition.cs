namespace Marchline.Game;

/// <summary>Which axis a bullet's model spins about (values of <see cref="BaseBullet.isRotateRender"/>); anything else means no spin.</summary>
public static class BulletCondition
{
    public const int ROTATE_RENDER_X = 1;
    public const int ROTATE_RENDER_Y = 2;
}
