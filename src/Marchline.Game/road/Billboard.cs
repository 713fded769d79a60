using System.Numerics;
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

    protected override void OnEnable() => Resting = false;

    // Late, so that a camera that moved during this frame's update is faced where it now is.
    protected override void LateUpdate()
    {
        if (World.SkipsLooks)
        {
            // nobody looks: it rests until it is switched on again
            Resting = true;
            return;
        }
        if (my_camera is null || my_camera.IsDestroyed)
        {
            return;
        }
        var camera = my_camera.Node;
        // the facing depends only on the turns of the camera and of this object's parents: while neither
        // changes (a camera that only follows the crowd), the object already faces the right way
        var cameraTurn = camera.Rotation;
        var parent = Node.Parent;
        int parentVersion = 0;
        if (parent is not null)
        {
            // reading the matrix brings the version up to date
            _ = parent.LocalToWorld;
            parentVersion = parent.TransformVersion;
        }
        if (_faced && cameraTurn == _cameraTurn && Node.LocalRotation == _ownTurn)
        {
            if (parentVersion == _parentVersion)
            {
                return;
            }
            _parentVersion = parentVersion;
            if ((parent?.Rotation ?? Quaternion.Identity) == _parentTurn)
            {
                return;
            }
        }
        var parentTurn = parent?.Rotation ?? Quaternion.Identity;
        Node.LookAt(Node.Position + camera.Forward, camera.Up);
        _faced = true;
        _cameraTurn = cameraTurn;
        _parentTurn = parentTurn;
        _parentVersion = parentVersion;
        _ownTurn = Node.LocalRotation;
    }

    private bool _faced;
    private Quaternion _cameraTurn;
    private Quaternion _parentTurn;
    private Quaternion _ownTurn;
    private int _parentVersion;
}
