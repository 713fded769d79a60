using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>
/// The authored looks and timings: a broken file names itself and the place of the problem, and a value changed
/// in a file changes what the game builds from it.
/// </summary>
public sealed class CatalogueFileTests : IDisposable
{
    private readonly List<string> _folders = [];

    public void Dispose()
    {
        foreach (var dir in _folders)
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The shipped text of <paramref name="path"/> with <paramref name="find"/> (which must be there) replaced.</summary>
    private static string Edited(string path, string find, string replace)
    {
        var text = ShippedContent.Texts[path];
        Assert.Contains(find, text, StringComparison.Ordinal);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    [Theory]
    // skies
    [InlineData(SkyCatalogue.PATH, ", \"horizon\": [96, 150, 170]", "",
        "Catalogue/skies.json: $.skies[3]: missing member \"horizon\"")]
    [InlineData(SkyCatalogue.PATH, "\"name\": \"Dawn\",", "\"name\": \"Dawn\", \"stars\": true,",
        "Catalogue/skies.json: $.skies[2].stars: unknown member \"stars\" (allowed: name, top, horizon)")]
    [InlineData(SkyCatalogue.PATH, "[74, 150, 232]", "[74, 256, 232]",
        "Catalogue/skies.json: $.skies[0].top[1]: expected a whole number from 0 to 255, found 256")]
    [InlineData(SkyCatalogue.PATH, "[74, 150, 232]", "[74, 150]",
        "Catalogue/skies.json: $.skies[0].top: expected a colour [red, green, blue], found an array")]
    [InlineData(SkyCatalogue.PATH, ",\n    { \"name\": \"Dusk\", \"top\": [26, 40, 86], \"horizon\": [96, 150, 170] }", "",
        "Catalogue/skies.json: $.skies: holds 3 skies, but a level draws its sky from 4 (numbers 0 to 3)")]
    // bosses
    [InlineData(BossCatalogue.PATH, "\"model\": \"Mech\"", "\"model\": \"Dragon\"",
        "Catalogue/bosses.json: $.bosses[3].model: expected one of Ogre, Golem, Knight, Mech, Beast, Warlock, found the text \"Dragon\"")]
    [InlineData(BossCatalogue.PATH, "\"moveSpeed\": 3.8, ", "",
        "Catalogue/bosses.json: $.bosses[0]: missing member \"moveSpeed\"")]
    [InlineData(BossCatalogue.PATH, "\"moveSpeed\": 3.4", "\"moveSpeed\": -3.4",
        "Catalogue/bosses.json: $.bosses[1].moveSpeed: expected a number from 0 to 3.4028235E+38, found -3.4")]
    [InlineData(BossCatalogue.PATH, "[3.0, 6.0, 2.2]", "[3.0, 0, 2.2]",
        "Catalogue/bosses.json: $.bosses[2].hitSize[1]: expected a number above 0, found 0")]
    [InlineData(BossCatalogue.PATH, "\"goldEarn\": 170,", "\"goldEarn\": 170, \"armour\": 2,",
        "Catalogue/bosses.json: $.bosses[4].armour: unknown member \"armour\" (allowed: model, height, hitSize, moveSpeed, goldEarn, deadDuration)")]
    // the result dial
    [InlineData(ResultDial.PATH, "\"upTo\": 9.5", "\"upTo\": 3",
        "Config/Result/result_dial.json: $.zones[1].upTo: zones go from the centre outwards: 3 degrees does not come after 4")]
    [InlineData(ResultDial.PATH, "\"needleAngle\": 17", "\"needleAngle\": 30",
        "Config/Result/result_dial.json: $.needleAngle: the needle would swing off the scale: 30 degrees is beyond the outer edge, 24")]
    [InlineData(ResultDial.PATH, "\"multiplier\": 4", "\"multiplier\": 0",
        "Config/Result/result_dial.json: $.zones[1].multiplier: expected a whole number from 1 to 99, found 0")]
    [InlineData(ResultDial.PATH, "\"swingSeconds\": 1,", "",
        "Config/Result/result_dial.json: $: missing member \"swingSeconds\"")]
    public void A_broken_file_names_itself_and_the_place(string path, string find, string replace, string message)
    {
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(ShippedContent.With((path, Edited(path, find, replace)))));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_missing_catalogue_stops_the_start_up_check_and_the_content_check_names_it_and_still_reads_the_roads()
    {
        var dir = Copy();
        File.Delete(Path.Combine(dir, ConfigTables.FileName(BossCatalogue.PATH)));

        var e = Assert.Throws<ConfigException>(() => GameContent.RegisterAll(new ResourceLibrary(dir)));
        Assert.Equal("Catalogue/bosses.json: file: the file is missing", e.Message);
        var report = ContentCheck.Run(new ResourceLibrary(dir));
        Assert.False(report.Ok);
        Assert.Contains($"{ContentCheck.FAIL} Catalogue/bosses.json: file: the file is missing", report.Lines);
        Assert.Contains(report.Lines, l => l.StartsWith($"{ContentCheck.OK} Levels/RoadLevel40.json: ", StringComparison.Ordinal));
        Assert.Contains($"{ContentCheck.FAIL} templates: not built, since a file they are made from failed above", report.Lines);
    }

    [Fact]
    public void A_sky_recoloured_in_its_file_is_the_sky_a_level_gets()
    {
        var resources = new ResourceLibrary(Copy((SkyCatalogue.PATH, "[26, 40, 86]", "[255, 0, 0]")));

        RoadContent.Register(resources);

        var dusk = resources.LoadMaterial(GameConstants.PATH_SKYBOX + "3")!;
        Assert.Equal("Sky/Dusk", dusk.Name);
        Assert.Equal(new Color(1f, 0f, 0f), dusk.Color);
        Assert.Equal(Color.Rgb(96, 150, 170), dusk.SecondaryColor);
    }

    [Fact]
    public void A_boss_tuned_in_its_file_walks_pays_and_is_hit_as_the_file_says()
    {
        var resources = new ResourceLibrary(Copy(
            (BossCatalogue.PATH, "\"model\": \"Golem\", \"height\": 5.6, \"hitSize\": [3.8, 5.6, 2.6], \"moveSpeed\": 3.4, \"goldEarn\": 140",
                "\"model\": \"Ogre\", \"height\": 8, \"hitSize\": [4, 8, 3], \"moveSpeed\": 9, \"goldEarn\": 500")));
        BossContent.Register(resources);
        var world = new World(seed: 1, resources: resources);

        var boss = resources.LoadTemplate(GameConstants.PATH_BOSS + "1")!.Instantiate(world).GetComponent<EnemyBoss>()!;

        Assert.Equal("BossOgre", boss.Node.Name);
        Assert.Equal(9f, boss._statsManager._data.moveSpeed);
        Assert.Equal(500, boss._statsManager._data.goldEarn);
        var hit = boss._boxCollider!.GetComponent<TriggerVolume>()!;
        Assert.Equal(new System.Numerics.Vector3(4f, 8f, 3f), hit.Size);
        Assert.Equal(8f * 0.55f, boss._center!.LocalPosition.Y);
    }

    /// <summary>A copy of the shipped content with some files edited as <see cref="Edited"/> does.</summary>
    private string Copy(params (string Path, string Find, string Replace)[] edits)
    {
        var dir = ShippedContent.CopyToTemp();
        _folders.Add(dir);
        foreach (var (path, find, replace) in edits)
        {
            File.WriteAllText(Path.Combine(dir, ConfigTables.FileName(path)), Edited(path, find, replace));
        }
        return dir;
    }
}
