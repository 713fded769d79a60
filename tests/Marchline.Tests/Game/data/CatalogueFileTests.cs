/*
 * Checks that the authored catalogue and timing files are validated when loaded and really drive
 * what is built from them. The broken-file tests swap one damaged text into the shipped set in
 * memory and compare the whole error message. The other tests copy the shipped content to a
 * temporary folder, edit files there, register content from that folder and inspect the materials
 * or nodes that come out. Both ways first assert that the text to replace is present, so a
 * reworded shipped file fails loudly instead of leaving a test with nothing changed.
 */
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>
/// The authored looks and timings: a broken file names itself and the place of the problem, and a value changed
/// in a file changes what the game builds from it.
/// </summary>
public sealed class CatalogueFileTests : IDisposable
{
    /// <summary>
    /// Folders made by Copy, and so owned by this test instance, which deletes them in Dispose.
    /// </summary>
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
        // Replacing text that is not there would hand back the shipped file unchanged, and the
        // test would then fail for a misleading reason. Finds that span lines contain a bare line
        // feed, so they match only texts with that line ending.
        Assert.Contains(find, text, StringComparison.Ordinal);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a file, a text to find, its replacement and the full message expected. The place
    /// in the message is a path with indexes from zero: turning [74, 150, 232] into [74, 256, 232]
    /// damages the second channel of the first sky, hence $.skies[0].top[1]. Some rules span
    /// entries or files: an upTo of 3 in the second dial zone is refused because the first zone
    /// already reaches 4, and four drone looks are refused because the drone catalogue has five
    /// drones.
    /// </summary>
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
    // drone looks
    [InlineData(DroneLookCatalogue.PATH, "\"model\": \"Falcon\"", "\"model\": \"Falcon2\"",
        "Catalogue/drone_looks.json: $.drones[2].model: expected one of Sparrow, Hornet, Falcon, Raptor, Thunderhawk, found the text \"Falcon2\"")]
    [InlineData(DroneLookCatalogue.PATH, ",\n    { \"model\": \"Thunderhawk\", \"body\": [70, 76, 84], \"accent\": [150, 200, 60], \"shot\": [190, 255, 80] }", "",
        "Catalogue/drone_looks.json: $.drones: holds 4 looks, but the drone catalogue has 5 drones (one look per drone id)")]
    [InlineData(DroneLookCatalogue.PATH, "\"shot\": [255, 80, 60]", "\"shot\": [255, 80, -1]",
        "Catalogue/drone_looks.json: $.drones[3].shot[2]: expected a whole number from 0 to 255, found -1")]
    // outfits
    [InlineData(OutfitCatalogue.PATH, "\"hat\": \"Beret\", \"hatColor\": [30, 30, 36]", "\"hat\": \"TopHat\", \"hatColor\": [30, 30, 36]",
        "Catalogue/outfits.json: $.stages[1].standard.hat: expected one of Cap, Beret, Helmet, GoggleHelmet, Balaclava, VisorHelmet, CrestHelmet, found the text \"TopHat\"")]
    [InlineData(OutfitCatalogue.PATH, "\"armourColor\": [240, 240, 245], ", "",
        "Catalogue/outfits.json: $.stages[0].shop: missing member \"armourColor\"")]
    [InlineData(OutfitCatalogue.PATH, "\"flourish\": \"Plume\", \"idleSeconds\": 1.1 }", "\"flourish\": \"Plume\", \"idleSeconds\": 0 }",
        "Catalogue/outfits.json: $.stages[0].shop.idleSeconds: expected a number above 0, found 0")]
    [InlineData(OutfitCatalogue.PATH, "\"name\": \"Ranger\",", "\"name\": \"Ranger\", \"boots\": [1, 2, 3],",
        "Catalogue/outfits.json: $.stages[3].standard.boots: unknown member \"boots\" (allowed: name, shirt, trousers, hat, hatColor, armour, armourColor, gun, gunColor, accent, flourish, idleSeconds)")]
    // clip timings
    [InlineData(AnimationClips.PATH, "\"victory\": { \"seconds\": 1 }\n  },\n  \"enemy\"", "\"victory\": { \"seconds\": 1 }, \"wave\": { \"seconds\": 1 }\n  },\n  \"enemy\"",
        "Config/Animation/clips.json: $.soldier.wave: unknown member \"wave\" (allowed: idle, walk, sit, attack, dead, victory)")]
    [InlineData(AnimationClips.PATH, "\"move\": { \"seconds\": 1.1 },", "",
        "Config/Animation/clips.json: $.boss: missing member \"move\"")]
    [InlineData(AnimationClips.PATH, "\"blow\": 0.55", "\"blow\": 1.55",
        "Config/Animation/clips.json: $.boss.attack.events.blow: expected a number from 0 to 1, found 1.55")]
    [InlineData(AnimationClips.PATH, "\"dead\": { \"seconds\": 0.8, \"events\": { \"end\": 1 } }", "\"dead\": { \"seconds\": 0.8, \"events\": {} }",
        "Config/Animation/clips.json: $.soldier.dead.events: missing member \"end\"")]
    [InlineData(AnimationClips.PATH, "\"idle\": { \"seconds\": 1 },", "\"idle\": { \"seconds\": 0 },",
        "Config/Animation/clips.json: $.drone.idle.seconds: expected a number above 0, found 0")]
    [InlineData(AnimationClips.PATH, "\"move\": { \"seconds\": 0.7 }", "\"move\": { \"seconds\": 0.7, \"events\": { \"step\": 0.5 } }",
        "Config/Animation/clips.json: $.enemy.move.events: unknown member \"events\" (allowed: seconds)")]
    public void A_broken_file_names_itself_and_the_place(string path, string find, string replace, string message)
    {
        // Only the edited text differs from the shipped set, so the error can come from nothing
        // but this edit. The message is compared whole, which pins the wording and the list of
        // allowed members too; adding a member to a file's format means updating these rows.
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(ShippedContent.With((path, Edited(path, find, replace)))));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_outfits_need_a_stage_for_every_age_level()
    {
        var outfits = System.Text.Json.Nodes.JsonNode.Parse(ShippedContent.Texts[OutfitCatalogue.PATH])!;
        // Index 6 is the last of the seven stages, so six remain and the stages before it keep
        // their numbers.
        outfits["stages"]!.AsArray().RemoveAt(6);

        // The JSON is written back in another layout than the shipped file, which does not matter
        // here because the loader goes by structure.
        var e = Assert.Throws<ConfigException>(() => ConfigTables.Load(ShippedContent.With((OutfitCatalogue.PATH, outfits.ToJsonString()))));

        Assert.Equal("Catalogue/outfits.json: $.stages: holds 6 age stages, but the age table has 7 age levels (one stage per age level)", e.Message);
    }

    [Fact]
    public void A_missing_catalogue_stops_the_start_up_check_and_the_content_check_names_it_and_still_reads_the_roads()
    {
        // The file is deleted from a private copy, so the shipped content stays whole for other
        // tests.
        var dir = Copy();
        File.Delete(Path.Combine(dir, ConfigTables.FileName(BossCatalogue.PATH)));

        // Start-up stops at the first problem by throwing, while the content check below turns the
        // same problem into a line of its report and carries on.
        var e = Assert.Throws<ConfigException>(() => GameContent.RegisterAll(new ResourceLibrary(dir)));
        Assert.Equal("Catalogue/bosses.json: file: the file is missing", e.Message);
        var report = ContentCheck.Run(new ResourceLibrary(dir));
        Assert.False(report.Ok);
        Assert.Contains($"{ContentCheck.FAIL} Catalogue/bosses.json: file: the file is missing", report.Lines);
        // Level 40 being reported as read shows that the check went on to the roads after the boss
        // file failed.
        Assert.Contains(report.Lines, l => l.StartsWith($"{ContentCheck.OK} Levels/RoadLevel40.json: ", StringComparison.Ordinal));
        // Templates depend on the missing file, so they get a failure line of their own instead of
        // a second error for the same cause.
        Assert.Contains($"{ContentCheck.FAIL} templates: not built, since a file they are made from failed above", report.Lines);
    }

    [Fact]
    public void A_sky_recoloured_in_its_file_is_the_sky_a_level_gets()
    {
        // [26, 40, 86] is the top colour of Dusk, the fourth sky; its horizon is left alone.
        var resources = new ResourceLibrary(Copy((SkyCatalogue.PATH, "[26, 40, 86]", "[255, 0, 0]")));

        RoadContent.Register(resources);

        // Skies are numbered from zero, so suffix 3 fetches the fourth entry.
        var dusk = resources.LoadMaterial(GameConstants.PATH_SKYBOX + "3")!;
        Assert.Equal("Sky/Dusk", dusk.Name);
        // File channels run from 0 to 255 and become 0 to 1, so 255 arrives as 1. The top colour
        // is the material's main colour, and the untouched horizon checked next is its secondary
        // one.
        Assert.Equal(new Color(1f, 0f, 0f), dusk.Color);
        Assert.Equal(Color.Rgb(96, 150, 170), dusk.SecondaryColor);
    }

    [Fact]
    public void A_boss_tuned_in_its_file_walks_pays_and_is_hit_as_the_file_says()
    {
        // The edit hits the second boss in the file, which is why template 1 is loaded below.
        // Every value is changed at once, and each new number differs from the shipped one, so a
        // value still fixed in code would show up.
        var resources = new ResourceLibrary(Copy(
            (BossCatalogue.PATH, "\"model\": \"Golem\", \"height\": 5.6, \"hitSize\": [3.8, 5.6, 2.6], \"moveSpeed\": 3.4, \"goldEarn\": 140",
                "\"model\": \"Ogre\", \"height\": 8, \"hitSize\": [4, 8, 3], \"moveSpeed\": 9, \"goldEarn\": 500")));
        BossContent.Register(resources);
        var world = new World(seed: 1, resources: resources);

        var boss = resources.LoadTemplate(GameConstants.PATH_BOSS + "1")!.Instantiate(world).GetComponent<EnemyBoss>()!;

        // The node's name follows the model, so it proves that the model was swapped as well as
        // the numbers.
        Assert.Equal("BossOgre", boss.Node.Name);
        Assert.Equal(9f, boss._statsManager._data.moveSpeed);
        Assert.Equal(500, boss._statsManager._data.goldEarn);
        // The volume that takes hits gets its size from hitSize, apart from the height that sets
        // the model's build.
        var hit = boss._boxCollider!.GetComponent<TriggerVolume>()!;
        Assert.Equal(new System.Numerics.Vector3(4f, 8f, 3f), hit.Size);
        // The centre sits at 0.55 of the boss's height: 8 gives 4.4.
        Assert.Equal(8f * 0.55f, boss._center!.LocalPosition.Y);
    }

    [Fact]
    public void A_drone_recoloured_in_its_file_flies_and_shoots_in_those_colours()
    {
        // Pure red, green and blue keep the three roles apart, so a mix-up between body, accent
        // and shot cannot pass.
        var resources = new ResourceLibrary(Copy((DroneLookCatalogue.PATH, "\"body\": [246, 200, 40], \"accent\": [60, 60, 66], \"shot\": [255, 230, 90]",
            "\"body\": [255, 0, 0], \"accent\": [0, 255, 0], \"shot\": [0, 0, 255]")));
        BossContent.Register(resources);
        var world = new World(seed: 1, resources: resources);

        var drone = resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE + "0")!.Instantiate(world);
        // The bullet is a template of its own, found by the same id as its drone, and takes its
        // colour from the drone's look.
        var bullet = resources.LoadTemplate(GameConstants.PATH_PREFAB_DRONE_BULLET + "0")!.Instantiate(world);

        Assert.Equal(new Color(1f, 0f, 0f), drone.Find("Render/Body")!.GetComponent<MeshRenderer>()!.Color);
        // The accent colour is checked on a rotor hub, the body colour on the hull above.
        Assert.Equal(new Color(0f, 1f, 0f), drone.Find("Render/Rotor-1-1Hub")!.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(new Color(0f, 0f, 1f), bullet.Find("Render/Bolt")!.GetComponent<MeshRenderer>()!.Color);
    }

    [Fact]
    public void An_outfit_changed_in_its_file_dresses_the_soldiers_of_its_stage()
    {
        // Both edits go to the same file, and Copy applies them in turn, the second on the result
        // of the first. The second find names no outfit, so it changes every entry that has that
        // flourish and idle time.
        var resources = new ResourceLibrary(Copy((OutfitCatalogue.PATH,
            "\"name\": \"Recruit\", \"shirt\": [222, 196, 120], \"trousers\": [124, 98, 64], \"hat\": \"Cap\"",
            "\"name\": \"Recruit\", \"shirt\": [255, 0, 0], \"trousers\": [124, 98, 64], \"hat\": \"Helmet\""),
            (OutfitCatalogue.PATH, "\"flourish\": \"None\", \"idleSeconds\": 1.2 }", "\"flourish\": \"None\", \"idleSeconds\": 2.5 }")));
        CrowdContent.Register(resources);
        var world = new World(seed: 1, resources: resources);

        var unit = resources.LoadTemplate(GameConstants.PATH_PREFAB_PLAYER)!.Instantiate(world).GetComponent<PlayerBase>()!;

        // The first index is the age stage and the second the outfit within it; the part names end
        // in the same pair, S0O0.
        var recruit = unit.outfitManager.GetPlayerSkinCollection()[0].listOutfit[0];
        Assert.Equal(new Color(1f, 0f, 0f), recruit.listOutfit.Single(n => n.Name == "TorsoS0O0").GetComponent<MeshRenderer>()!.Color);
        Assert.Contains(recruit.listOutfit, n => n.Name == "HelmetS0O0");
        // The new hat must replace the old one, not be added on top of it.
        Assert.DoesNotContain(recruit.listOutfit, n => n.Name == "CapCrownS0O0");
        Assert.Equal(2.5f, recruit.animator!.GetState(PlayerAnimationState.IDLE)!.Length);
    }

    [Fact]
    public void Clip_timings_changed_in_their_file_pace_the_soldiers_shots_and_the_bosss_blow()
    {
        // The event values are read as plain numbers from 0 to 1, not as seconds.
        var resources = new ResourceLibrary(Copy(
            (AnimationClips.PATH, "\"walk\": { \"seconds\": 0.5, \"events\": { \"shot\": 0.5 } }", "\"walk\": { \"seconds\": 0.25, \"events\": { \"shot\": 0.2 } }"),
            (AnimationClips.PATH, "\"blow\": 0.55", "\"blow\": 0.8")));
        CrowdContent.Register(resources);
        BossContent.Register(resources);
        var world = new World(seed: 1, resources: resources);

        var unit = resources.LoadTemplate(GameConstants.PATH_PREFAB_PLAYER)!.Instantiate(world).GetComponent<PlayerBase>()!;
        var walk = unit.animationManager._animator!.Controller!.GetState(PlayerAnimationState.WALK)!;
        Assert.Equal(0.25f, walk.Length);
        // The time comes back as the file's 0.2, not multiplied by the clip length of 0.25. Single
        // also guards against a second shot event in the walk clip.
        Assert.Equal(0.2f, walk.Events.Single().Time);
        // every outfit's set keeps the file's firing clips
        var shop = unit.outfitManager.GetPlayerSkinCollection()[3].listOutfit[1].animator!.GetState(PlayerAnimationState.WALK)!;
        Assert.Equal(0.25f, shop.Length);
        var boss = resources.LoadTemplate(GameConstants.PATH_BOSS + "0")!.Instantiate(world).GetComponent<EnemyBoss>()!;
        Assert.Equal(0.8f, boss._animatorManager!._animator!.Controller!.GetState(EnemyAnimationState.ATTACK)!.Events.Single().Time);
    }

    /// <summary>A copy of the shipped content with texts replaced in some files, one edit after the other.</summary>
    private string Copy(params (string Path, string Find, string Replace)[] edits)
    {
        var dir = ShippedContent.CopyToTemp();
        // Noted before the edits start, so Dispose removes the folder even when a find below is
        // missing.
        _folders.Add(dir);
        foreach (var (path, find, replace) in edits)
        {
            var file = Path.Combine(dir, ConfigTables.FileName(path));
            // The file is read again for every edit, which lets several edits to one file build on
            // each other.
            var text = File.ReadAllText(file);
            Assert.Contains(find, text, StringComparison.Ordinal);
            File.WriteAllText(file, text.Replace(find, replace, StringComparison.Ordinal));
        }
        return dir;
    }
}
