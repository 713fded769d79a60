/*
 * Puts gates, enemies and a boss health bar on the test road, switches the colour-blind palette,
 * and judges the colours they wear by hue angle or by perceived distance. SetUpGate, Enemy and
 * BossBar make the objects, and AssertSafe holds the hue ranges that pass for blue and orange. The
 * colour functions at the end form a chain: Simulate decodes to linear light, applies a matrix and
 * encodes again, and DeltaE measures between two Lab points. The preference store is an in-memory
 * one set up in the constructor, so a test can both seed the saved choice and read it back.
 */
using System.Numerics;
using Marchline.Engine;
using Marchline.Game;
using Marchline.Tests.Game.Road;

namespace Marchline.Tests.Game.Core;

/// <summary>
/// Colour is never the only cue: gates carry chevrons, enemies wear colours no soldier wears, and the
/// colour-blind-safe palette repaints gates, enemies and health bars blue and orange, on the road at once.
/// </summary>
public sealed class PaletteTests : RoadFixture
{
    public PaletteTests()
    {
        Prefs = new MemoryPrefs();
        Platform.KeyValueStore = Prefs;
        BossContent.Register(World.Resources);
    }

    private MemoryPrefs Prefs { get; }

    /// <summary>
    /// The node stays inactive until value, effect and colour are filled in, so activation meets a
    /// finished gate. One frame then runs before a caller reads its colours.
    /// </summary>
    private GateController SetUpGate(GateColor color)
    {
        var node = World.CreateNode("Gates", new Vector3(0f, 0f, 30f), Road.Node, active: false);
        var group = node.AddComponent<GateManager>();
        var gate = World.Resources.LoadTemplate(GateTemplate.PATH)!.Instantiate(World, node).GetComponent<GateController>()!;
        // The sign follows the colour: green gives +3 people, any other colour takes 3 away.
        gate._gateValueType = color == GateColor.Green ? GateValueType.Addition : GateValueType.Subtraction;
        gate._gateEffectType = GateEffectType.People;
        gate._tmpValue = 3;
        gate._gateColor = color;
        group._type = GateManagerType.Once;
        group.gates = [gate];
        node.SetActive(true);
        World.Step(FRAME);
        return gate;
    }

    private EnemyRenderManager Enemy(string path) =>
        Place(path, new Vector3(0f, 0f, 40f)).GetComponentInChildren<EnemyRenderManager>()!;

    /// <summary>
    /// Returns the bar rather than the boss, already filled with 100 points of health.
    /// </summary>
    private HpManager BossBar()
    {
        var boss = Place(BossTemplates.PathOf(0), new Vector3(0f, 0f, 60f)).GetComponent<EnemyBoss>()!;
        boss._hpManager!.InitHp(100);
        return boss._hpManager;
    }

    [Fact]
    public void Switched_on_the_safe_palette_repaints_what_is_already_on_the_road_and_what_is_set_up_after()
    {
        var giving = SetUpGate(GateColor.Green);
        var taking = SetUpGate(GateColor.Red);
        var grunt = Enemy(EnemyTemplates.GRUNT);
        var bar = BossBar();
        Assert.InRange(Hue(giving.GateMesh!.Color), 100f, 160f);
        // Red lies across the 0/360 seam, so it needs two open ranges: 350 and 10 both pass, 120
        // does not. A grey gives NaN, which fails both comparisons.
        Assert.True(Hue(taking.GateMesh!.Color) is < 15f or > 345f);
        // ToArray copies the colours now. A lazy Select would be evaluated after the switch and
        // compare the new colours with themselves.
        var usualEnemy = grunt.PaletteParts.Select(p => p.Color).ToArray();
        var usualFill = bar._fill!.Color;

        Palette.SetColourBlind(true);

        AssertSafe(giving, taking, grunt, bar);
        // The fallback is the opposite of the expected value, so a key that was never written
        // fails here. The check after switching off uses 1 for the same reason.
        Assert.Equal(1, Prefs.GetInt(Palette.KEY_COLOUR_BLIND, 0));
        // made after the switch: the same palette
        AssertSafe(SetUpGate(GateColor.Green), SetUpGate(GateColor.Red), Enemy(EnemyTemplates.CHARGER), BossBar());

        Palette.SetColourBlind(false);
        Assert.Equal(usualEnemy, grunt.PaletteParts.Select(p => p.Color));
        Assert.Equal(usualFill, bar._fill.Color);
        Assert.InRange(Hue(giving.GateMesh.Color), 100f, 160f);
        Assert.Equal(0, Prefs.GetInt(Palette.KEY_COLOUR_BLIND, 1));
    }

    /// <summary>
    /// Giving gates must be blue, taking gates orange, on panel and posts alike; enemies and the
    /// bar's fill must be orange too. The enemies' range starts a little lower, at 15 degrees.
    /// </summary>
    private static void AssertSafe(GateController giving, GateController taking, EnemyRenderManager enemy, HpManager bar)
    {
        Assert.InRange(Hue(giving.GateMesh!.Color), 200f, 240f);
        Assert.All(giving._meshPillers, p => Assert.InRange(Hue(p!.Color), 200f, 240f));
        Assert.InRange(Hue(taking.GateMesh!.Color), 20f, 45f);
        Assert.All(taking._meshPillers, p => Assert.InRange(Hue(p!.Color), 20f, 45f));
        // Assert.All passes on an empty list, so the parts are first shown to exist.
        Assert.NotEmpty(enemy.PaletteParts);
        Assert.All(enemy.PaletteParts, p => Assert.InRange(Hue(p.Color), 15f, 45f));
        Assert.InRange(Hue(bar._fill!.Color), 20f, 45f);
    }

    [Fact]
    public void A_dead_enemy_stays_grey_when_the_palette_switches()
    {
        var grunt = Enemy(EnemyTemplates.GRUNT);
        // The enemy has been dead for a second when the palette switches, and the comparison with
        // DEAD_COLOR is exact, so a repaint of any of its parts would show.
        grunt.OnDeadAnim();
        World.Step(1f);
        Palette.SetColourBlind(true);
        Assert.All(grunt.PaletteParts, p => Assert.Equal(EnemyRenderManager.DEAD_COLOR, p.Color));
    }

    [Fact]
    public void The_choice_is_read_from_the_preferences_on_first_use()
    {
        Prefs.SetInt(Palette.KEY_COLOUR_BLIND, 1);
        // Null stands for a choice not read yet, which forces the next question to go to the
        // stored 1.
        GameContext.Current.Ui.ColourBlindPalette = null;
        Assert.True(Palette.IsColourBlind);
        Assert.InRange(Hue(SetUpGate(GateColor.Green).GateMesh!.Color), 200f, 240f);
    }

    /// <summary>
    /// The nine numbers are a 3 by 3 matrix row by row, as Simulate reads them: the first three
    /// make the new red. Every row sums to about 1, so greys come out as greys.
    /// </summary>
    public static TheoryData<string, float[]> ColourBlindEyes() => new()
    {
        // full-strength simulations of the three kinds of dichromacy, in linear RGB
        { "protan", [0.152286f, 1.052583f, -0.204868f, 0.114503f, 0.786281f, 0.099216f, -0.003882f, -0.048116f, 1.051998f] },
        { "deutan", [0.367322f, 0.860646f, -0.227968f, 0.280085f, 0.672501f, 0.047413f, -0.011820f, 0.042940f, 0.968881f] },
        { "tritan", [1.255528f, -0.076749f, -0.178779f, -0.078411f, 0.930809f, 0.147602f, 0.004733f, 0.691367f, 0.303900f] },
    };

    [Theory]
    [MemberData(nameof(ColourBlindEyes))]
    public void With_the_safe_palette_giving_and_taking_gates_stay_apart_for_colour_blind_eyes(string eye, float[] matrix)
    {
        Palette.SetColourBlind(true);
        var giving = SetUpGate(GateColor.Green);
        var taking = SetUpGate(GateColor.Red);

        // Both colours go through the same eye before they are measured, so the distance is the
        // one that viewer would see, not the one in the palette.
        float panels = DeltaE(Simulate(giving.GateMesh!.Color, matrix), Simulate(taking.GateMesh!.Color, matrix));
        float posts = DeltaE(Simulate(giving._meshPillers[0]!.Color, matrix), Simulate(taking._meshPillers[0]!.Color, matrix));
        Assert.True(panels >= 30f, $"{eye}: the panels are only {panels:0.0} apart");
        Assert.True(posts >= 30f, $"{eye}: the posts are only {posts:0.0} apart");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Giving_gates_point_their_chevrons_up_and_taking_gates_down_in_either_palette(bool safe)
    {
        Palette.SetColourBlind(safe);
        var gate = SetUpGate(GateColor.Green);
        Assert.True(gate.CuePointsUp);

        // a gate used again with the other colour turns its chevrons over
        gate._gateColor = GateColor.Red;
        // Init is run again with the gate's own manager, so the new colour is taken up on a gate
        // that has already been shown once.
        gate.Init(gate._manager!, 0f);
        Assert.False(gate.CuePointsUp);
        Assert.False(SetUpGate(GateColor.Red).CuePointsUp);
    }

    /// <summary>
    /// Gathers the outfit colours of the stages once, then finds for each enemy part the nearest
    /// worn colour. If even that one is 20 or more away, the others are too, and a failure names
    /// the closest clash.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_age_stage_of_the_crowd_wears_the_enemies_palette(bool safe)
    {
        Palette.SetColourBlind(safe);
        var stages = OutfitCatalogue.Load(World.Resources.LoadText).Stages;
        var worn = new List<(string Where, Color Color)>();
        foreach (var stage in stages)
        {
            foreach (var look in (OutfitLook[])[stage.Standard, stage.Shop])
            {
                worn.Add((look.Name + " shirt", look.Shirt));
                worn.Add((look.Name + " trousers", look.Trousers));
                worn.Add((look.Name + " hat", look.HatColor));
                // A look without armour still has an armour colour field, but nobody wears it, so
                // it must not count as a clash.
                if (look.Armour != OutfitArmour.None)
                {
                    worn.Add((look.Name + " armour", look.ArmourColor));
                }
            }
        }
        foreach (var path in EnemyTemplates.Paths)
        {
            var enemy = Enemy(path);
            Assert.NotEmpty(enemy.PaletteParts);
            foreach (var part in enemy.PaletteParts)
            {
                var (where, color) = worn.MinBy(w => DeltaE(w.Color, part.Color));
                float d = DeltaE(color, part.Color);
                Assert.True(d >= 20f, $"{path} {part.Node.Name} is only {d:0.0} from {where}");
            }
        }
    }

    // ---------- colour science: hue, CIE L*a*b* distance, dichromat simulation ----------

    private static float Hue(Color c)
    {
        // The strongest channel picks the base angle (red 0, green 120, blue 240) and the other
        // two shift it by up to 60 degrees. Orange (1, 0.5, 0) has d = 1 and h = 0.5, which makes
        // 30 degrees.
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        if (d <= 0f)
        {
            // A grey has no hue, and NaN falls inside none of the ranges the tests ask for.
            return float.NaN;
        }
        float h = max == c.R ? (c.G - c.B) / d : max == c.G ? 2f + (c.B - c.R) / d : 4f + (c.R - c.G) / d;
        // The remainder keeps its sign in C#, so 360 is added first: red with some blue, h = -0.5,
        // becomes 330 instead of -30.
        return (h * 60f + 360f) % 360f;
    }

    /// <summary>
    /// Decodes one sRGB channel from 0 to 1 into linear light, with a straight piece near black. A
    /// channel of 0.5 becomes about 0.214.
    /// </summary>
    private static float ToLinear(float u) => u <= 0.04045f ? u / 12.92f : MathF.Pow((u + 0.055f) / 1.055f, 2.4f);

    private static float ToGamma(float u)
    {
        // The matrices have negative entries and sums above 1, so results can leave the range:
        // pure blue through the first matrix gives a red of about -0.205, which is held at 0.
        u = Math.Clamp(u, 0f, 1f);
        return u <= 0.0031308f ? u * 12.92f : 1.055f * MathF.Pow(u, 1f / 2.4f) - 0.055f;
    }

    private static Color Simulate(Color c, float[] m)
    {
        // The matrices apply to linear light, so the channels are decoded first. The result is
        // encoded again because Lab decodes whatever colour it is given.
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        return new Color(ToGamma(m[0] * r + m[1] * g + m[2] * b), ToGamma(m[3] * r + m[4] * g + m[5] * b), ToGamma(m[6] * r + m[7] * g + m[8] * b));
    }

    private static Vector3 Lab(Color c)
    {
        float r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        // X and Z are divided by the white point, so white comes out at a lightness of 100 with
        // both colour axes near 0.
        float x = (0.4124f * r + 0.3576f * g + 0.1805f * b) / 0.95047f;
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float z = (0.0193f * r + 0.1192f * g + 0.9505f * b) / 1.08883f;
        // Near black a straight line replaces the cube root. For pure black F gives 16/116 on the
        // three axes, which makes the lightness exactly 116 * 16/116 - 16 = 0.
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Vector3(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>
    /// Plain straight-line distance in Lab: black and white are about 100 apart, equal colours 0.
    /// </summary>
    private static float DeltaE(Color a, Color b) => Vector3.Distance(Lab(a), Lab(b));
}
