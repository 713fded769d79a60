using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// Colour from the vertices alone, for what the window library draws untextured (the sky's gradients): its own
/// shader samples a white texture for every pixel, which the software driver pays for pixel by pixel.
/// </summary>
internal sealed class FlatShader : IDisposable
{
    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public FlatShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the flat shader did not compile (GLSL 3.30 is needed)");
        }
    }

    public Shader Shader { get; }

    public void Dispose()
    {
        Raylib.UnloadShader(Shader);
    }
}
