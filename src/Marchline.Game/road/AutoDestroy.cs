using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Lets an animation key frame or an interface event remove or hide its own object.</summary>
public sealed class AutoDestroy : Component, IKeyFrameReceiver
{
    /// <summary>Destroys the object at the end of the frame.</summary>
    public void DestroyMyself() => Node.Destroy();

    /// <summary>Switches the object off.</summary>
    public void DeactiveMyself() => Node.SetActive(false);

    public void OnKeyFrame(string function, int intParameter, object? objectParameter)
    {
        switch (function)
        {
            case nameof(DestroyMyself):
                DestroyMyself();
                break;
            case nameof(DeactiveMyself):
                DeactiveMyself();
                break;
        }
    }
}
