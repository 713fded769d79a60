using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Makes the camera on its node render a depth image too, keeping the other images it renders.</summary>
public sealed class FixDepthForAndroid : Component
{
    protected override void Awake()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.DepthTextureMode |= DepthTextureMode.Depth;
        }
    }
}
