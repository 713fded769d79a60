using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>Textures the scene renderer draws itself for pictures that have no file: live previews and icons.</summary>
internal interface IPictureTextures
{
    /// <summary>
    /// The texture of <paramref name="picture"/>, a render texture (rows from the bottom), if the renderer draws
    /// it; <paramref name="madeNow"/> tells that it was drawn just now, which let the window's clip go.
    /// </summary>
    bool TryGet(Picture picture, out Texture2D texture, out bool madeNow);
}
