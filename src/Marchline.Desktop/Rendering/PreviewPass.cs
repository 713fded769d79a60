using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// Live previews: every camera with a render-target <see cref="Camera.TargetPicture"/> (a shop stand turning)
/// is drawn each frame, before the main view and the UI, into a texture of its own: only its layers, on its
/// clear colour, no sky and no labels. A UI image showing that same picture shows the texture. One extra
/// camera pass per preview; a texture not drawn for a few seconds is let go.
/// </summary>
internal sealed class PreviewPass(MeshPass meshes, SceneShader shader) : IDisposable
{
    private const int KEEP_FRAMES = 300;

    private sealed class Target(Picture picture, RenderTexture2D texture, InstanceBatches batches)
    {
        public readonly Picture Picture = picture;
        public readonly RenderTexture2D Texture = texture;
        // batches of its own, so the main view's instance buffers are never rewritten mid-frame
        public readonly InstanceBatches Batches = batches;
        public int DrawnAt;
    }

    private readonly List<Target> _targets = [];
    private int _frame;

    /// <summary>Previews drawn in the last frame.</summary>
    public int LastCount { get; private set; }

    /// <summary>
    /// Draws each previewing camera of <paramref name="world"/> through <paramref name="draw"/> (camera, batches,
    /// width, height) into its picture's texture; inside the frame, the window's clip to <paramref name="view"/> is put back after.
    /// </summary>
    public void DrawAll(World world, PortraitView? view, Action<Camera, InstanceBatches, int, int> draw)
    {
        _frame++;
        int count = 0;
        var cameras = world.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.DrawsToPicture)
            {
                continue;
            }
            var picture = camera.TargetPicture!;
            var target = Find(picture) ?? Add(picture);
            if (count++ == 0)
            {
                // the scissor is the window's, in its own pixels: a texture is drawn whole
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
            Raylib.BeginTextureMode(target.Texture);
            Raylib.ClearBackground(DrawSpace.Colour(camera.ClearColor));
            draw(camera, target.Batches, picture.Width, picture.Height);
            SampledTarget.EndTextureMode();
            target.DrawnAt = _frame;
        }
        if (count > 0 && view is { } v)
        {
            Raylib.BeginScissorMode(v.X, v.Y, v.Width, v.Height);
        }
        LastCount = count;
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            if (_frame - _targets[i].DrawnAt > KEEP_FRAMES)
            {
                Release(_targets[i]);
                _targets.RemoveAt(i);
            }
        }
    }

    /// <summary>The latest frame of a preview picture (a render texture: rows from the bottom), if it has one.</summary>
    public bool TryGet(Picture picture, out Texture2D texture)
    {
        var target = Find(picture);
        texture = target?.Texture.Texture ?? default;
        return target is not null;
    }

    private Target? Find(Picture picture)
    {
        for (int i = 0; i < _targets.Count; i++)
        {
            if (ReferenceEquals(_targets[i].Picture, picture))
            {
                return _targets[i];
            }
        }
        return null;
    }

    private Target Add(Picture picture)
    {
        var texture = Raylib.LoadRenderTexture(picture.Width, picture.Height);
        Raylib.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        var target = new Target(picture, texture, meshes.NewBatches(shader));
        _targets.Add(target);
        return target;
    }

    private static void Release(Target target)
    {
        Raylib.UnloadRenderTexture(target.Texture);
        target.Batches.Dispose();
    }

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            Release(target);
        }
        _targets.Clear();
    }
}
