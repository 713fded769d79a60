/*
 * Checks the resource library's two kinds of content: text files read from a folder on disk, and
 * templates registered in code. The constructor lays out a small content folder with a file just
 * outside it, so the path tests can tell a refusal from a missing file. Asynchronous requests are
 * finished by stepping a World that was given the same library, never by the worker itself, and
 * the last two tests drive that hand-over frame by frame.
 */
using Marchline.Engine;
using Marchline.Tests.Engine.Core;

namespace Marchline.Tests.Engine.Resources;

public sealed class ResourceTests : IDisposable
{
    private readonly string _dir;
    /// <summary>
    /// This folder lies inside _dir, which leaves room for a real file beside it that the library
    /// must not reach.
    /// </summary>
    private readonly string _content;
    private readonly ResourceLibrary _library;

    public ResourceTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "marchline-resources-" + Guid.NewGuid().ToString("N"));
        _content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(_content, "Config", "Age"));
        Directory.CreateDirectory(Path.Combine(_content, "Tips"));
        File.WriteAllText(Path.Combine(_content, "Config", "Age", "age_config.json"), "[1,2,3]");
        File.WriteAllText(Path.Combine(_content, "Tips", "loading.txt"), "Tip one");
        // The file has to exist: if it did not, a null result in the path tests would show nothing
        // more than a missing file.
        File.WriteAllText(Path.Combine(_dir, "secret.json"), "outside");
        _library = new ResourceLibrary(_content);
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case gets its own uniquely named
    /// folder and removes it here.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The extension may be left out, for .json as well as .txt, or written in full. A missing file
    /// and a path that names a folder both give null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Config/Age/age_config", "[1,2,3]")]
    [InlineData("Tips/loading", "Tip one")]
    [InlineData("Tips/loading.txt", "Tip one")]
    [InlineData("Config/Age/missing", null)]
    [InlineData("Config", null)]
    public void Text_IsReadByPathWithoutItsExtension(string path, string? expected) =>
        Assert.Equal(expected, _library.LoadText(path));

    /// <summary>
    /// The second and third paths pass through existing folders before climbing out, so looking at
    /// the start of a path is not enough to catch them. The empty path climbs nowhere but must be
    /// refused in the same way.
    /// </summary>
    public static TheoryData<string> PathsOutOfTheFolder => new()
    {
        "../secret",
        "Config/../../secret",
        "Config/Age/../../../secret.json",
        "..\\secret",
        "",
    };

    [Theory]
    [MemberData(nameof(PathsOutOfTheFolder))]
    public void APathClimbingOutOfTheContentFolder_IsRefused(string path)
    {
        Assert.Null(_library.LoadText(path));
        Assert.Null(_library.ResolveTextFile(path));
    }

    [Fact]
    public void AnAbsolutePath_IsRefusedEvenWhenTheFileExists()
    {
        var outside = Path.Combine(_dir, "secret");
        Assert.True(File.Exists(outside + ".json"));
        // Path.Combine drops its first part when the second is absolute, so simply joining this
        // path to the content folder would lead straight to the existing file.
        Assert.Null(_library.LoadText(outside));
    }

    [Fact]
    public void Templates_AreFoundByPathAndEveryInstanceIsFreshAndActive()
    {
        var world = new World(resources: _library);
        int built = 0;
        _library.RegisterTemplate("Prefabs/Bullet/1", w =>
        {
            // Counts the calls of the factory. Registering and loading must not run it, so two
            // instances make exactly 2.
            built++;
            var n = w.CreateNode("Bullet", active: false);
            n.AddComponent<Probe>();
            return n;
        });

        var template = _library.LoadTemplate("Prefabs/Bullet/1");
        Assert.NotNull(template);
        Assert.Equal("Prefabs/Bullet/1", template.Path);
        Assert.Same(template, _library.LoadTemplate("Prefabs/Bullet/1"));
        Assert.Null(_library.LoadTemplate("Prefabs/Bullet/2"));
        Assert.Contains("Prefabs/Bullet/1", _library.TemplatePaths);

        var parent = world.CreateNode("parent");
        var a = template.Instantiate(world, parent);
        var b = template.Instantiate(world);
        Assert.NotSame(a, b);
        Assert.Equal(2, built);
        Assert.Same(parent, a.Parent);
        // The factory created the node inactive, so it is Instantiate that switches the instance
        // on.
        Assert.True(a.ActiveInHierarchy);
        Assert.True(b.GetComponent<Probe>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void AnAsyncText_CompletesOnTheMainLoopOnly()
    {
        var world = new World(resources: _library);
        int mainThread = Environment.CurrentManagedThreadId;
        int completedOn = -1;
        var found = _library.LoadTextAsync("Config/Age/age_config");
        var missing = _library.LoadTextAsync("Config/Age/none");
        found.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // the worker may be done already, but nothing completes outside a frame
        Thread.Sleep(50);
        Assert.False(found.IsDone);
        Assert.Equal(0f, found.Progress);

        // How soon the worker finishes is not fixed, so frames are stepped until both requests are
        // done. The limit of 500 turns a request that never completes into a failed assertion
        // instead of a hang.
        for (int i = 0; i < 500 && !(found.IsDone && missing.IsDone); i++)
        {
            world.Step(FrameTime.FRAME);
            Thread.Sleep(1);
        }
        Assert.True(found.IsDone);
        Assert.Equal("[1,2,3]", found.Result);
        Assert.Null(found.Error);
        Assert.Equal(mainThread, completedOn);
        Assert.True(missing.IsDone);
        // A missing file still completes its request, with a null result, so waiting code is not
        // left hanging.
        Assert.Null(missing.Result);
    }

    [Fact]
    public void AnAsyncTemplate_ResolvesOnTheNextFrame()
    {
        var world = new World(resources: _library);
        _library.RegisterTemplate("Effect/Enemy/HitByProjectile", w => w.CreateNode("hit"));
        var request = _library.LoadTemplateAsync("Effect/Enemy/HitByProjectile");
        // The template is already registered, yet the request waits for a frame, so callers see
        // the same order of events as with text.
        Assert.False(request.IsDone);
        world.Step(FrameTime.FRAME);
        Assert.True(request.IsDone);
        Assert.Equal("Effect/Enemy/HitByProjectile", request.Result!.Path);
    }
}
