using System.Globalization;
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Marchline.Desktop;

/// <summary>
/// The icon pictures (<see cref="IconPictures"/>), each drawn once into a texture on first use and kept: a drone
/// or gun stood alone on a private stage and photographed from the front-left above, framed by its own
/// bounds; a prize as a symbol drawn from shapes (a pile of coins, a bullet bursting, bullets at speed).
/// </summary>
internal sealed class IconPass(World game, Action<Camera, World, int, int> drawModel) : IDisposable
{
    public const int SIZE = 256;

    private readonly Dictionary<string, RenderTexture2D> _icons = new(StringComparer.Ordinal);
    private World? _stage;
    private Camera? _camera;

    /// <summary>
    /// The icon texture of <paramref name="picture"/> (a render texture: rows from the bottom), made now if
    /// this is its first use; <paramref name="made"/> tells that the window's clip was let go to make it.
    /// </summary>
    public bool TryGet(Picture picture, out Texture2D texture, out bool made)
    {
        made = false;
        texture = default;
        string name = picture.Name;
        if (!name.StartsWith("Icons/", StringComparison.Ordinal))
        {
            return false;
        }
        if (!_icons.TryGetValue(name, out var target))
        {
            made = true;
            target = Make(name);
            _icons[name] = target;
        }
        texture = target.Texture;
        return target.Id != 0;
    }

    private RenderTexture2D Make(string name)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        var target = Raylib.LoadRenderTexture(SIZE, SIZE);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        bool drawn;
        try
        {
            drawn = Draw(name);
        }
        finally
        {
            SampledTarget.EndTextureMode();
        }
        if (drawn)
        {
            return target;
        }
        Log.Error($"no icon can be drawn for the picture \"{name}\"");
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    private bool Draw(string name)
    {
        if (TryId(name, IconPictures.DRONE_PREFIX, out int drone))
        {
            return DrawModel(GameConstants.PATH_PREFAB_DRONE + drone.ToString(CultureInfo.InvariantCulture), new Vector3(-0.55f, 0.5f, -0.67f));
        }
        if (TryId(name, IconPictures.GUN_PREFIX, out int gun))
        {
            return DrawModel(GameConstants.PATH_PREFAB_GUN + gun.ToString(CultureInfo.InvariantCulture), new Vector3(-1f, 0.3f, -0.12f));
        }
        if (!name.StartsWith(IconPictures.PRIZE_PREFIX, StringComparison.Ordinal))
        {
            return false;
        }
        Action<int>? symbol = name[IconPictures.PRIZE_PREFIX.Length..] switch
        {
            "Gold" => PrizeSymbols.CoinPile,
            "Damage" => PrizeSymbols.Damage,
            "FireRate" => PrizeSymbols.FireRate,
            _ => null,
        };
        if (symbol is null)
        {
            return false;
        }
        // shapes are drawn as they come, whichever way round their corners turn
        Rlgl.DisableBackfaceCulling();
        symbol(SIZE);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        return true;
    }

    private static bool TryId(string name, string prefix, out int id)
    {
        id = -1;
        return name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    // The model from the game's template, turned so its front faces the light, photographed from `towards`
    // (a direction from the model) at the distance where its outermost corner just fits the square picture.
    private bool DrawModel(string path, Vector3 towards)
    {
        var template = game.Resources.LoadTemplate(path);
        if (template is null)
        {
            return false;
        }
        var stage = Stage();
        var model = template.Instantiate(stage);
        try
        {
            model.LocalRotation = MathUtil.FromEuler(0f, 180f, 0f);
            var corners = Corners(model);
            if (corners.Count == 0)
            {
                return false;
            }
            var camera = _camera!;
            var back = Vector3.Normalize(towards);
            var rotation = MathUtil.LookRotation(-back, Vector3.UnitY);
            var right = Vector3.Transform(Vector3.UnitX, rotation);
            var up = Vector3.Transform(Vector3.UnitY, rotation);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in corners)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            // aimed at the middle of the model's outline as this camera sees it
            var middle = (min + max) * 0.5f;
            float midX = 0f, midY = 0f, loX = float.MaxValue, hiX = float.MinValue, loY = float.MaxValue, hiY = float.MinValue;
            foreach (var p in corners)
            {
                var d = p - middle;
                loX = MathF.Min(loX, Vector3.Dot(d, right));
                hiX = MathF.Max(hiX, Vector3.Dot(d, right));
                loY = MathF.Min(loY, Vector3.Dot(d, up));
                hiY = MathF.Max(hiY, Vector3.Dot(d, up));
            }
            midX = (loX + hiX) * 0.5f;
            midY = (loY + hiY) * 0.5f;
            var target = middle + right * midX + up * midY;
            float tan = MathF.Tan(camera.FieldOfView * 0.5f * MathUtil.Deg2Rad);
            float distance = 0f;
            foreach (var p in corners)
            {
                var d = p - target;
                float across = MathF.Max(MathF.Abs(Vector3.Dot(d, right)), MathF.Abs(Vector3.Dot(d, up)));
                // a corner nearer the camera by `toward` needs that much more room
                float toward = Vector3.Dot(d, back);
                distance = MathF.Max(distance, across / tan + toward);
            }
            distance *= 1.08f;
            camera.Node.Position = target + back * distance;
            camera.Node.Rotation = rotation;
            camera.Near = Math.Max(0.01f, distance * 0.2f);
            drawModel(camera, stage, SIZE, SIZE);
            return true;
        }
        finally
        {
            stage.DestroyImmediate(model);
        }
    }

    // The corners of every drawn part of the model (a part is the unit box under its transform).
    private static List<Vector3> Corners(Node model)
    {
        var parts = new List<MeshRenderer>();
        model.GetComponentsInChildren(parts);
        var corners = new List<Vector3>(parts.Count * 8);
        foreach (var r in parts)
        {
            if (!r.IsDrawn)
            {
                continue;
            }
            var m = r.WorldMatrix;
            for (int corner = 0; corner < 8; corner++)
            {
                corners.Add(Vector3.Transform(new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f), m));
            }
        }
        return corners;
    }

    // A world of its own for the models: nothing of the game's scene is in the picture and nothing there
    // sees the models. It is never stepped, so the models' behaviours never run.
    private World Stage()
    {
        if (_stage is not null)
        {
            return _stage;
        }
        var current = World.Current;
        _stage = new World(seed: 1, resources: game.Resources);
        World.Current = current;
        var node = _stage.CreateNode("IconCamera");
        _camera = node.AddComponent<Camera>();
        _camera.FieldOfView = 30f;
        return _stage;
    }

    public void Dispose()
    {
        foreach (var target in _icons.Values)
        {
            if (target.Id != 0)
            {
                Raylib.UnloadRenderTexture(target);
            }
        }
        _icons.Clear();
    }
}
