namespace Marchline.Engine;

/// <summary>Runs every live tween once per frame, in game or real time.</summary>
public sealed class TweenEngine
{
    private readonly World _world;

    internal TweenEngine(World world) => _world = world;

    public World World => _world;

    internal void Update(float dt, float unscaledDt)
    {
        _ = dt;
        _ = unscaledDt;
    }
}
