using Marchline.Engine;

namespace Marchline.Game;

/// <summary>Keeps its object parallel to the camera's image plane, facing the way the camera faces.</summary>
public sealed class Billboard : Component
{
    /// <summary>The camera to face; when left empty, the main camera at start (if there is one).</summary>
    public Camera? my_camera;

    protected override void Start()
    {
        my_camera ??= World.MainCamera;
    }

    // Late, so that a camera that moved during this frame's update is faced where it now is.
    protected override void LateUpdate()
    {
        if (my_camera is null || my_camera.IsDestroyed)
        {
            return;
        }
        var camera = my_camera.Node;
        Node.LookAt(Node.Position + camera.Forward, camera.Up);
    }
}
