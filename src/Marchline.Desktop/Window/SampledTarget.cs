using System.Runtime.InteropServices;
using Marchline.Engine;
using Raylib_cs;

namespace Marchline.Desktop;

/// <summary>
/// The window's frame drawn with 4x samples into a framebuffer of our own, resolved into the window's plain one
/// before it is shown. A window asked for samples of its own opens some 100 ms slower under a software driver
/// (it compiles its resolve then, every launch), and keeps them when smoothing is off; this target is made at
/// the first smoothed frame and drawn past when smoothing is off. The resolve is a shader of ours, which the
/// driver's shader cache keeps between launches (its own resolve, the blit, is compiled afresh each time and is
/// only the fallback). The GL entry points are the window library's loader's (read at each call: every window
/// loads them afresh).
/// </summary>
internal sealed unsafe class SampledTarget : IDisposable
{
    public const int SAMPLES = 4;

    private const uint FRAMEBUFFER = 0x8D40;
    private const uint READ_FRAMEBUFFER = 0x8CA8;
    private const uint DRAW_FRAMEBUFFER = 0x8CA9;
    private const uint RENDERBUFFER = 0x8D41;
    private const uint TEXTURE_2D_MULTISAMPLE = 0x9100;
    private const uint TEXTURE0 = 0x84C0;
    private const uint COLOR_ATTACHMENT0 = 0x8CE0;
    private const uint DEPTH_STENCIL_ATTACHMENT = 0x821A;
    private const uint FRAMEBUFFER_COMPLETE = 0x8CD5;
    private const uint BACK_LEFT = 0x0402;
    private const uint FRAMEBUFFER_ATTACHMENT_ALPHA_SIZE = 0x2215;
    private const uint RGB8 = 0x8051;
    private const uint RGBA8 = 0x8058;
    private const uint DEPTH24_STENCIL8 = 0x88F0;
    private const uint COLOR_BUFFER_BIT = 0x4000;
    private const uint NEAREST = 0x2600;
    private const uint TRIANGLES = 0x0004;
    private const uint NO_ERROR = 0;

    // one triangle over the whole window, its corners from the vertex's number (no buffers)
    private const string VERTEX = """
        #version 330
        void main()
        {
            vec2 corner = vec2(float((gl_VertexID << 1) & 2), float(gl_VertexID & 2));
            gl_Position = vec4(corner * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        uniform sampler2DMS frame;
        out vec4 finalColor;
        void main()
        {
            ivec2 p = ivec2(gl_FragCoord.xy);
            finalColor = (texelFetch(frame, p, 0) + texelFetch(frame, p, 1) + texelFetch(frame, p, 2) + texelFetch(frame, p, 3)) * 0.25;
        }
        """;

    // the framebuffer a frame draws into now (0: the window's own), bound again after drawing into a texture
    private static uint _bound;

    private uint _framebuffer;
    private uint _colour;
    private uint _depth;
    private uint _vertexArray;
    private Shader _resolve;
    private bool _resolveTried;
    private int _width;
    private int _height;
    private bool _checked;

    /// <summary>The driver refused the framebuffer or its resolve: frames are drawn without samples from then on.</summary>
    public bool Failed { get; private set; }

    /// <summary>
    /// Binds the framebuffer, (re)made when the window's size in pixels changed. False when it cannot be made.
    /// <paramref name="fresh"/>: it was made now, and its depth and colours hold nothing yet (the frame clears them).
    /// </summary>
    public bool Begin(int width, int height, out bool fresh)
    {
        fresh = false;
        if (Failed || width <= 0 || height <= 0)
        {
            return false;
        }
        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (!Make(width, height))
            {
                Release();
                Failed = true;
                return false;
            }
            fresh = true;
        }
        Rlgl.DrawRenderBatchActive();
        Bind(FRAMEBUFFER, _framebuffer);
        _bound = _framebuffer;
        return true;
    }

    /// <summary>
    /// Makes the framebuffer ahead of the first frame and its resolve drawn once into one pixel (the driver's first use
    /// of it), while the window's thread would only wait for the game to be put together. Nothing is cleared: the
    /// first frame paints its colours whole and clears the depth it uses. False when it cannot be made.
    /// </summary>
    public bool Prepare(int width, int height)
    {
        if (!Begin(width, height, out _))
        {
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        Bind(FRAMEBUFFER, 0);
        _bound = 0;
        if (ResolveShader() is { } shader)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
            DrawResolve(shader);
            Rlgl.DisableScissorTest();
        }
        return true;
    }

    /// <summary>Resolves the frame into the window's framebuffer and binds that one again (for reading it and showing it).</summary>
    public void Resolve()
    {
        if (_bound == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        // a blit or a draw is clipped by the scissor
        Rlgl.DisableScissorTest();
        var getError = (delegate* unmanaged<uint>)Entry("glad_glGetError");
        if (!_checked)
        {
            while (getError() != NO_ERROR)
            {
                // an earlier call's error is not the resolve's
            }
        }
        if (ResolveShader() is { } shader)
        {
            Bind(FRAMEBUFFER, 0);
            DrawResolve(shader);
        }
        else
        {
            Bind(READ_FRAMEBUFFER, _framebuffer);
            Bind(DRAW_FRAMEBUFFER, 0);
            ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry("glad_glBlitFramebuffer"))(
                0, 0, _width, _height, 0, 0, _width, _height, COLOR_BUFFER_BIT, NEAREST);
            Bind(FRAMEBUFFER, 0);
        }
        _bound = 0;
        if (!_checked)
        {
            _checked = true;
            uint error = getError();
            if (error != NO_ERROR)
            {
                Log.Error($"window: the smoothed frame cannot be shown (GL error 0x{error:X}); frames are drawn without smoothing");
                Failed = true;
                Release();
            }
        }
    }

    // The samples averaged into the window's pixels, blending and the depth test off as a copy needs them.
    private void DrawResolve(uint program)
    {
        Rlgl.DisableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, _width, _height);
        ((delegate* unmanaged<uint, void>)Entry("glad_glUseProgram"))(program);
        ((delegate* unmanaged<uint, void>)Entry("glad_glActiveTexture"))(TEXTURE0);
        var bindTexture = (delegate* unmanaged<uint, uint, void>)Entry("glad_glBindTexture");
        bindTexture(TEXTURE_2D_MULTISAMPLE, _colour);
        var bindArray = (delegate* unmanaged<uint, void>)Entry("glad_glBindVertexArray");
        bindArray(_vertexArray);
        var before = DrawTally.Now;
        ((delegate* unmanaged<uint, int, int, void>)Entry("glad_glDrawArrays"))(TRIANGLES, 0, 3);
        // a window with samples of its own resolved them unseen by the counter: so does this one
        DrawCounter.Forget(DrawTally.Now - before);
        bindArray(0);
        bindTexture(TEXTURE_2D_MULTISAMPLE, 0);
        ((delegate* unmanaged<uint, void>)Entry("glad_glUseProgram"))(0);
        Rlgl.EnableColorBlend();
    }

    // The resolve's program, made once (none when the driver cannot make it: the blit resolves then).
    private uint? ResolveShader()
    {
        if (!_resolveTried)
        {
            _resolveTried = true;
            var shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
            uint id = shader.Id;
            if (!Raylib.IsShaderValid(shader) || id == Rlgl.GetShaderIdDefault() || Entry("glad_glGenVertexArrays") == null)
            {
                Log.Error("window: the smoothed frame's resolve shader could not be made; the driver's blit resolves it");
                if (Raylib.IsShaderValid(shader) && id != Rlgl.GetShaderIdDefault())
                {
                    Raylib.UnloadShader(shader);
                }
                return null;
            }
            _resolve = shader;
            uint array;
            ((delegate* unmanaged<int, uint*, void>)Entry("glad_glGenVertexArrays"))(1, &array);
            _vertexArray = array;
            // the sampler reads texture unit 0
            ((delegate* unmanaged<uint, void>)Entry("glad_glUseProgram"))(id);
            int location = Raylib.GetShaderLocation(shader, "frame");
            ((delegate* unmanaged<int, int, void>)Entry("glad_glUniform1i"))(location, 0);
            ((delegate* unmanaged<uint, void>)Entry("glad_glUseProgram"))(0);
        }
        return _resolve.Id == 0 ? null : _resolve.Id;
    }

    /// <summary>Ends drawing into a texture as the window library does, and goes back to the frame's framebuffer.</summary>
    public static void EndTextureMode()
    {
        Raylib.EndTextureMode();
        if (_bound != 0)
        {
            Bind(FRAMEBUFFER, _bound);
        }
    }

    private bool Make(int width, int height)
    {
        if (Entry("glad_glTexImage2DMultisample") == null || Entry("glad_glRenderbufferStorageMultisample") == null || Entry("glad_glBlitFramebuffer") == null)
        {
            Log.Error("window: the driver offers no multisampled framebuffers; frames are drawn without smoothing");
            return false;
        }
        // a blit's resolve needs the same colour format as the window's own framebuffer
        int alpha = 8;
        ((delegate* unmanaged<uint, uint, uint, int*, void>)Entry("glad_glGetFramebufferAttachmentParameteriv"))(DRAW_FRAMEBUFFER, BACK_LEFT,
            FRAMEBUFFER_ATTACHMENT_ALPHA_SIZE, &alpha);
        uint format = alpha > 0 ? RGBA8 : RGB8;
        uint id;
        ((delegate* unmanaged<int, uint*, void>)Entry("glad_glGenFramebuffers"))(1, &id);
        _framebuffer = id;
        ((delegate* unmanaged<int, uint*, void>)Entry("glad_glGenTextures"))(1, &id);
        _colour = id;
        ((delegate* unmanaged<int, uint*, void>)Entry("glad_glGenRenderbuffers"))(1, &id);
        _depth = id;
        _width = width;
        _height = height;
        var bindTexture = (delegate* unmanaged<uint, uint, void>)Entry("glad_glBindTexture");
        bindTexture(TEXTURE_2D_MULTISAMPLE, _colour);
        ((delegate* unmanaged<uint, int, uint, int, int, byte, void>)Entry("glad_glTexImage2DMultisample"))(TEXTURE_2D_MULTISAMPLE, SAMPLES, format, width, height, 1);
        bindTexture(TEXTURE_2D_MULTISAMPLE, 0);
        var bindBuffer = (delegate* unmanaged<uint, uint, void>)Entry("glad_glBindRenderbuffer");
        bindBuffer(RENDERBUFFER, _depth);
        ((delegate* unmanaged<uint, int, uint, int, int, void>)Entry("glad_glRenderbufferStorageMultisample"))(RENDERBUFFER, SAMPLES, DEPTH24_STENCIL8, width, height);
        bindBuffer(RENDERBUFFER, 0);
        Bind(FRAMEBUFFER, _framebuffer);
        ((delegate* unmanaged<uint, uint, uint, uint, int, void>)Entry("glad_glFramebufferTexture2D"))(FRAMEBUFFER, COLOR_ATTACHMENT0, TEXTURE_2D_MULTISAMPLE, _colour, 0);
        ((delegate* unmanaged<uint, uint, uint, uint, void>)Entry("glad_glFramebufferRenderbuffer"))(FRAMEBUFFER, DEPTH_STENCIL_ATTACHMENT, RENDERBUFFER, _depth);
        uint status = ((delegate* unmanaged<uint, uint>)Entry("glad_glCheckFramebufferStatus"))(FRAMEBUFFER);
        Bind(FRAMEBUFFER, 0);
        if (status != FRAMEBUFFER_COMPLETE)
        {
            Log.Error($"window: the driver refused a {SAMPLES}x multisampled framebuffer (status 0x{status:X}); frames are drawn without smoothing");
            return false;
        }
        return true;
    }

    private void Release()
    {
        if (_bound != 0 && _bound == _framebuffer)
        {
            Bind(FRAMEBUFFER, 0);
            _bound = 0;
        }
        uint id = _framebuffer;
        if (id != 0)
        {
            ((delegate* unmanaged<int, uint*, void>)Entry("glad_glDeleteFramebuffers"))(1, &id);
        }
        id = _colour;
        if (id != 0)
        {
            ((delegate* unmanaged<int, uint*, void>)Entry("glad_glDeleteTextures"))(1, &id);
        }
        id = _depth;
        if (id != 0)
        {
            ((delegate* unmanaged<int, uint*, void>)Entry("glad_glDeleteRenderbuffers"))(1, &id);
        }
        _framebuffer = _colour = _depth = 0;
    }

    /// <summary>Lets the framebuffer and the resolve go (before the window's context closes).</summary>
    public void Dispose()
    {
        Release();
        if (_vertexArray != 0)
        {
            uint array = _vertexArray;
            ((delegate* unmanaged<int, uint*, void>)Entry("glad_glDeleteVertexArrays"))(1, &array);
            _vertexArray = 0;
        }
        if (_resolve.Id != 0)
        {
            Raylib.UnloadShader(_resolve);
            _resolve = default;
        }
        _resolveTried = false;
        _checked = false;
        Failed = false;
    }

    private static void Bind(uint target, uint framebuffer) => ((delegate* unmanaged<uint, uint, void>)Entry("glad_glBindFramebuffer"))(target, framebuffer);

    private static IntPtr _library;
    private static readonly Dictionary<string, IntPtr> Variables = new(StringComparer.Ordinal);

    // The entry point the loader's variable holds now (null when the library has no such variable).
    private static void* Entry(string name)
    {
        if (!Variables.TryGetValue(name, out var variable))
        {
            if (_library == IntPtr.Zero)
            {
                _library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            }
            if (!NativeLibrary.TryGetExport(_library, name, out variable))
            {
                variable = IntPtr.Zero;
            }
            Variables[name] = variable;
        }
        return variable == IntPtr.Zero ? null : *(void**)variable;
    }
}
