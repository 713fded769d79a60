using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// A camera rendered once into a picture that carries its pixels (the shop's outfit cells): drawn into an
/// off-screen texture kept for the next snapshot of the same size, and read back top row first.
/// </summary>
internal sealed class SnapshotPass : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>Draws <paramref name="camera"/> through <paramref name="draw"/> (width, height) and returns the picture.</summary>
    public unsafe Picture Render(Camera camera, int width, int height, Action<Camera, int, int> draw)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0)
            {
                Raylib.UnloadRenderTexture(_target);
            }
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(DrawSpace.Colour(camera.ClearColor));
        draw(camera, width, height);
        SampledTarget.EndTextureMode();

        // a render texture reads back bottom row first
        Image image = Raylib.LoadImageFromTexture(_target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new byte[width * height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        return new Picture($"snapshot:{camera.Node.Name}") { Width = width, Height = height, Pixels = pixels };
    }

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
