using System.Numerics;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The scene's one shader: instanced, each instance with its own transform and colour, lit and fogged in the
/// vertex stage. The software driver copies its fragment state whenever a fragment uniform changes, so the
/// fragment shader has none: it only passes the colour on.
/// </summary>
internal sealed class SceneShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 shade;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(instanceTransform) * vertexNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = instanceColor.rgb * (0.42 + 0.22 * sky + 0.5 * sun);
            float fog = clamp((length(world.xyz - viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            shade = vec4(mix(lit, fogColor, fog * fog), instanceColor.a);
            gl_Position = mvp * world;
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    private readonly int _lightDir;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private Vector3 _light;
    private Vector3 _eye;
    private Vector3 _fog;
    private Vector2 _fogDistances;

    public SceneShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the scene shader did not compile (GLSL 3.30 is needed)");
        }
        MvpLocation = Raylib.GetShaderLocation(Shader, "mvp");
        TransformLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        ColorLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        if (TransformLocation < 0 || ColorLocation < 0)
        {
            throw new InvalidOperationException("the scene shader lost its instance attributes");
        }
    }

    public Shader Shader { get; }

    public int MvpLocation { get; }

    public int TransformLocation { get; }

    public int ColorLocation { get; }

    /// <summary>Keeps the frame's light, eye and fog (all in the drawing space) for <see cref="UploadFrame"/>.</summary>
    public void SetFrame(Vector3 lightDirection, Vector3 eye, Vector3 fogColor, float fogStart, float fogEnd)
    {
        _light = Vector3.Normalize(lightDirection);
        _eye = eye;
        _fog = fogColor;
        _fogDistances = new Vector2(fogStart, Math.Max(fogEnd, fogStart + 1f));
    }

    /// <summary>Sets the frame's values on the shader (while it is enabled).</summary>
    public void UploadFrame()
    {
        Raylib.SetShaderValue(Shader, _lightDir, _light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewPos, _eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, _fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, _fogDistances, ShaderUniformDataType.Vec2);
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
