/*
 * Loading walks the static Files list in order: each entry's Read delegate parses one text and
 * stores the result in one nullable field of the set, and CheckRules then compares those fields.
 * Load throws at the first problem, so a set it returns has been through every entry and all the
 * rules. A set from CreateEmpty is filled entry by entry by its caller and may have gaps, which
 * CheckRules skips. Shape and number types are checked while a file is read, through ConfigJson,
 * whereas rules between tables wait until the fields are set. An entry's Describe delegate reads
 * its own field, so it must run after that entry's Read has succeeded.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marchline.Game;

/// <summary>
/// Every design table and both shop catalogues, read from content and checked against the rules the game
/// relies on (ids equal positions, ascending ages, one row per age level or drone, ladders as long as their
/// prices). <see cref="ConfigManager"/> holds the result; the content check reads the same files one by one.
/// </summary>
public sealed class ConfigTables
{
    /// <summary>
    /// Resource paths carry no extension. The text reader is asked for "Catalogue/drone_data",
    /// while error messages name "Catalogue/drone_data.json", which FileName builds.
    /// </summary>
    public const string PATH_DRONE_DATA = "Catalogue/drone_data";
    public const string PATH_GUN_DATA = "Catalogue/gun_data";

    /// <summary>
    /// The flag says which number parser ReadRows applies: true demands a whole 32-bit number,
    /// false any finite float. A moveSpeed of 2.5 passes here, a damage of 2.5 is refused.
    /// </summary>
    private static readonly Column[] PlayerStatsColumns = [new("moveSpeed", false), new("fireRate", false), new("damage", true)];
    /// <summary>
    /// isRotateRender is a flag by name but is checked as a whole number, so a JSON true or false
    /// in the file stops the load.
    /// </summary>
    private static readonly Column[] BulletStatsColumns = [new("moveSpeed", false), new("isRotateRender", true), new("rotateSpeed", true), new("duration", false)];
    private static readonly Column[] DroneBulletStatsColumns = [new("moveSpeed", false), new("damage", true), new("isRotateRender", true), new("rotateSpeed", true)];

    /// <summary>
    /// In this and the fields below, null means the file has not been read successfully. A reader
    /// that throws does so before the assignment, so its field stays null, and CheckRules relies on
    /// that to skip rules it cannot judge.
    /// </summary>
    private Dictionary<int, SkinShopConfig>? _skinShop;
    private JsonArray? _playerStats;
    private JsonArray? _bulletStats;
    private JsonNode? _droneStats;
    private JsonArray? _droneBulletStats;
    private int[]? _age;
    private int[]? _damageUpgrade;
    private float[]? _fireRateUpgrade;
    private int[]? _peopleUpgrade;
    private int[]? _yearUpgrade;
    private int[]? _damageUpgradeCost;
    private int[]? _fireRateUpgradeCost;
    private int[]? _peopleUpgradeCost;
    private int[]? _yearUpgradeCost;
    private DroneData? _droneData;
    private GunData? _gunData;
    private SkyCatalogue? _skies;
    private BossCatalogue? _bosses;
    private ResultDial? _resultDial;
    private DroneLookCatalogue? _droneLooks;
    private OutfitCatalogue? _outfits;
    private AnimationClips? _clips;

    /// <summary>
    /// Private, so a set comes from Load, which fills and checks it, or from CreateEmpty, whose
    /// caller must do both.
    /// </summary>
    private ConfigTables()
    {
    }

    /// <summary>
    /// The content files in reading order: the fourteen tables, the drone and gun catalogues, then the authored
    /// looks and timings (which the templates read when they are registered; here so that every check reads them).
    /// </summary>
    internal static IReadOnlyList<TableFile> Files { get; } =
    [
        new(GameConstants.PATH_CONFIG_SKIN_SHOP, (t, f, s) => t._skinShop = ReadSkinShop(f, s), t => DescribeSkinShop(t._skinShop!)),
        new(GameConstants.PATH_CONFIG_PLAYER_STATS, (t, f, s) => t._playerStats = ReadRows(f, s, PlayerStatsColumns),
            t => DescribeRows(t._playerStats!, "age levels", ("move speed", "moveSpeed"), ("fire rate", "fireRate"), ("damage", "damage"))),
        new(GameConstants.PATH_CONFIG_BULLET_STATS, (t, f, s) => t._bulletStats = ReadRows(f, s, BulletStatsColumns),
            t => DescribeRows(t._bulletStats!, "age levels", ("bullet speed", "moveSpeed"), ("life in 1/100 s", "duration"))),
        new(GameConstants.PATH_CONFIG_DRONE_STATS, (t, f, s) => t._droneStats = ReadAny(f, s), t => DescribeAny(t._droneStats!)),
        new(GameConstants.PATH_CONFIG_DRONE_BULLET_STATS, (t, f, s) => t._droneBulletStats = ReadRows(f, s, DroneBulletStatsColumns),
            t => DescribeRows(t._droneBulletStats!, "drone bullets", ("bullet speed", "moveSpeed"), ("damage", "damage"))),
        new(GameConstants.PATH_CONFIG_AGE, (t, f, s) => t._age = ReadIntArray(f, s), t => DescribeAge(t._age!)),
        new(GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG, (t, f, s) => t._damageUpgrade = ReadIntArray(f, s), t => DescribeLadder(t._damageUpgrade!, "damage bonus")),
        new(GameConstants.PATH_CONFIG_FIRE_RATE_CONFIG, (t, f, s) => t._fireRateUpgrade = ReadFloatArray(f, s), t => DescribeLadder(t._fireRateUpgrade!, "fire-rate bonus in hundredths")),
        new(GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_CONFIG, (t, f, s) => t._peopleUpgrade = ReadIntArray(f, s), t => DescribeLadder(t._peopleUpgrade!, "extra people")),
        new(GameConstants.PATH_CONFIG_YEAR_UPGRADE_CONFIG, (t, f, s) => t._yearUpgrade = ReadIntArray(f, s), t => DescribeLadder(t._yearUpgrade!, "starting years")),
        new(GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG, (t, f, s) => t._damageUpgradeCost = ReadIntArray(f, s), t => DescribePrices(t._damageUpgradeCost!)),
        new(GameConstants.PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG, (t, f, s) => t._fireRateUpgradeCost = ReadIntArray(f, s), t => DescribePrices(t._fireRateUpgradeCost!)),
        new(GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_COST_CONFIG, (t, f, s) => t._peopleUpgradeCost = ReadIntArray(f, s), t => DescribePrices(t._peopleUpgradeCost!)),
        new(GameConstants.PATH_CONFIG_YEAR_UPGRADE_COST_CONFIG, (t, f, s) => t._yearUpgradeCost = ReadIntArray(f, s), t => DescribePrices(t._yearUpgradeCost!)),
        new(PATH_DRONE_DATA, (t, f, s) => t._droneData = ReadDroneData(f, s), t => DescribeNames(t._droneData!.listDroneData.Count, "drones", t._droneData.listDroneData.Select(d => d.droneName))),
        new(PATH_GUN_DATA, (t, f, s) => t._gunData = ReadGunData(f, s), t => DescribeNames(t._gunData!.listGunData.Count, "guns", t._gunData.listGunData.Select(g => g.gunName))),
        new(SkyCatalogue.PATH, (t, f, s) => t._skies = SkyCatalogue.Parse(f, s), t => t._skies!.Describe()),
        new(BossCatalogue.PATH, (t, f, s) => t._bosses = BossCatalogue.Parse(f, s), t => t._bosses!.Describe()),
        new(ResultDial.PATH, (t, f, s) => t._resultDial = ResultDial.Parse(f, s), t => t._resultDial!.Describe()),
        new(DroneLookCatalogue.PATH, (t, f, s) => t._droneLooks = DroneLookCatalogue.Parse(f, s), t => t._droneLooks!.Describe()),
        new(OutfitCatalogue.PATH, (t, f, s) => t._outfits = OutfitCatalogue.Parse(f, s), t => t._outfits!.Describe()),
        new(AnimationClips.PATH, (t, f, s) => t._clips = AnimationClips.Parse(f, s), t => t._clips!.Describe()),
    ];

    /// <summary>Outfits by age level, in the order of the file.</summary>
    public Dictionary<int, SkinShopConfig> SkinShop => _skinShop!;

    /// <summary>
    /// The ! in these getters silences the compiler and checks nothing: on a set from CreateEmpty a
    /// table that was not read comes out as null. The getter hands out the stored object itself, so
    /// a change made by one caller is seen by the others.
    /// </summary>
    public JsonArray PlayerStats => _playerStats!;

    public JsonArray BulletStats => _bulletStats!;

    /// <summary>
    /// The top level may be an array, an object or a plain value, since ReadAny refuses just a bare
    /// null. Test the node's kind before indexing it.
    /// </summary>
    public JsonNode DroneStats => _droneStats!;

    /// <summary>
    /// Row i belongs to drone id i. After Load there are at least as many rows as drones, and there
    /// may be more.
    /// </summary>
    public JsonArray DroneBulletStats => _droneBulletStats!;

    /// <summary>
    /// The index is the age level and the value the year it starts at: with [0, 100, 250], level 1
    /// starts at year 100. After Load it has at least one element, starts at 0 and strictly
    /// ascends.
    /// </summary>
    public int[] Age => _age!;

    /// <summary>
    /// Element 0 is the value before any upgrade. After Load this ladder has the same length as
    /// DamageUpgradeCost; the other three ladders pair with their prices in the same way.
    /// </summary>
    public int[] DamageUpgrade => _damageUpgrade!;

    public float[] FireRateUpgrade => _fireRateUpgrade!;

    public int[] PeopleUpgrade => _peopleUpgrade!;

    public int[] YearUpgrade => _yearUpgrade!;

    public int[] DamageUpgradeCost => _damageUpgradeCost!;

    public int[] FireRateUpgradeCost => _fireRateUpgradeCost!;

    public int[] PeopleUpgradeCost => _peopleUpgradeCost!;

    public int[] YearUpgradeCost => _yearUpgradeCost!;

    /// <summary>
    /// After Load, the drone at position i of listDroneData has id i, so a stored id can index the
    /// list directly. GunData keeps the same rule.
    /// </summary>
    public DroneData DroneData => _droneData!;

    public GunData GunData => _gunData!;

    public SkyCatalogue Skies => _skies!;

    public BossCatalogue Bosses => _bosses!;

    public ResultDial ResultDial => _resultDial!;

    public DroneLookCatalogue DroneLooks => _droneLooks!;

    public OutfitCatalogue Outfits => _outfits!;

    public AnimationClips Clips => _clips!;

    /// <summary>File name of a resource path as the messages show it.</summary>
    public static string FileName(string path) => path + ".json";

    /// <summary>
    /// Reads every file through <paramref name="readText"/> (resource path to text, or none when missing) and
    /// checks the rules across them. Throws <see cref="ConfigException"/> at the first problem.
    /// </summary>
    public static ConfigTables Load(Func<string, string?> readText)
    {
        var tables = new ConfigTables();
        // Nothing is caught here, so the order of Files decides which broken file is reported when
        // several are broken.
        foreach (var file in Files)
        {
            // Two names for one file: the reader looks up the bare path, and the ".json" form goes
            // into the messages. A missing file arrives as null text, which ConfigJson.Parse turns
            // into a "the file is missing" error.
            file.Read(tables, FileName(file.Path), ReadText(readText, file.Path));
        }
        // This must follow the loop: a rule whose tables are still null is skipped silently, so an
        // earlier call would find nothing wrong.
        var problems = tables.CheckRules();
        if (problems.Count > 0)
        {
            // The rest of the list is dropped. Problems are added in the order of the checks, so a
            // fault in the age table comes out before the row counts that depend on it.
            throw problems[0];
        }
        return tables;
    }

    /// <summary>An empty set that the content check fills file by file.</summary>
    internal static ConfigTables CreateEmpty() => new();

    /// <summary>
    /// Turns the failures of reading into a ConfigException that names the file. A null result is
    /// passed on unchanged, because "missing" is reported later by the parser.
    /// </summary>
    internal static string? ReadText(Func<string, string?> readText, string path)
    {
        try
        {
            // The call must stay inside the try. Exceptions other than the three kinds below, such
            // as a programming error in the reader, pass through as they are.
            return readText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            throw new ConfigException(FileName(path), "file", $"cannot be read ({e.Message})", e);
        }
    }

    // ---------- rules across files ----------

    /// <summary>
    /// The rules that tie the files together, each reported against the file that should change.
    /// Rules whose files did not load are skipped, so the content check can report every file.
    /// </summary>
    internal List<ConfigException> CheckRules()
    {
        // Problems are gathered, not thrown, so one run can report faults in several tables. Load
        // takes the first; a caller that wants them all gets the full list.
        var problems = new List<ConfigException>();
        if (_age is { } age)
        {
            var file = FileName(GameConstants.PATH_CONFIG_AGE);
            // Emptiness is tested first because the next test reads age[0], which would fail on an
            // empty table.
            if (age.Length == 0)
            {
                problems.Add(new ConfigException(file, "$", "the age table needs at least one age level"));
            }
            else if (age[0] != 0)
            {
                problems.Add(new ConfigException(file, "$[0]", $"the first age level must start at 0 years, found {age[0]}"));
            }
            else
            {
                // Starts at 1, since each age is compared with the one before it; a table with a
                // single level passes without a comparison.
                for (var i = 1; i < age.Length; i++)
                {
                    // Equal ages are refused too: [0, 100, 100] is reported at $[2], because two
                    // levels starting in the same year would leave the first without any span.
                    if (age[i] <= age[i - 1])
                    {
                        problems.Add(new ConfigException(file, ConfigJson.ItemPath("$", i),
                            $"ages must ascend: {age[i]} years does not come after {age[i - 1]}"));
                        // One report for the table: [0, 300, 100, 50] gives a problem at $[2] and
                        // none at $[3].
                        break;
                    }
                }
            }
            // The row counts are checked even when the ages themselves are wrong, as they depend
            // just on how many levels there are.
            CheckRowsPerAge(problems, GameConstants.PATH_CONFIG_PLAYER_STATS, _playerStats, age.Length);
            CheckRowsPerAge(problems, GameConstants.PATH_CONFIG_BULLET_STATS, _bulletStats, age.Length);
            // Surplus stages are allowed; a shortage is not, since the highest age level would
            // then have no stage.
            if (_outfits is not null && _outfits.Stages.Count < age.Length)
            {
                problems.Add(new ConfigException(FileName(OutfitCatalogue.PATH), "$.stages",
                    $"holds {_outfits.Stages.Count} age stages, but the age table has {age.Length} age levels (one stage per age level)"));
            }
            if (_skinShop is not null)
            {
                // Counts along with the dictionary to rebuild the row's position in the file. This
                // works because ReadSkinShop adds one entry per row, in file order, and removes
                // none.
                var i = 0;
                foreach (var skin in _skinShop.Values)
                {
                    // Valid levels run from 0 to the number of ages minus 1: with 3 age levels, an
                    // outfit for level 3 is refused. Not every age level needs an outfit.
                    if (skin.level < 0 || skin.level >= age.Length)
                    {
                        problems.Add(new ConfigException(FileName(GameConstants.PATH_CONFIG_SKIN_SHOP), ConfigJson.ItemPath("$", i) + ".level",
                            $"level {skin.level} is not an age level (the age table has levels 0 to {age.Length - 1})"));
                        break;
                    }
                    i++;
                }
            }
        }
        // Both tables must be loaded before they can be compared. With 5 drones the ids run from 0
        // to 4, so 4 rows are refused, while 5 or more pass.
        if (_droneData is not null && _droneBulletStats is not null && _droneBulletStats.Count < _droneData.listDroneData.Count)
        {
            problems.Add(new ConfigException(FileName(GameConstants.PATH_CONFIG_DRONE_BULLET_STATS), "$",
                $"holds {_droneBulletStats.Count} rows, but the drone catalogue has {_droneData.listDroneData.Count} drones (one row per drone id)"));
        }
        if (_droneData is not null && _droneLooks is not null && _droneLooks.Drones.Count < _droneData.listDroneData.Count)
        {
            problems.Add(new ConfigException(FileName(DroneLookCatalogue.PATH), "$.drones",
                $"holds {_droneLooks.Drones.Count} looks, but the drone catalogue has {_droneData.listDroneData.Count} drones (one look per drone id)"));
        }
        // The ?. keeps two cases apart: a ladder that did not load gives a null length and is
        // skipped, while an empty one gives 0 and is reported.
        CheckLadder(problems, GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG, _damageUpgrade?.Length, GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG, _damageUpgradeCost?.Length);
        CheckLadder(problems, GameConstants.PATH_CONFIG_FIRE_RATE_CONFIG, _fireRateUpgrade?.Length, GameConstants.PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG, _fireRateUpgradeCost?.Length);
        CheckLadder(problems, GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_CONFIG, _peopleUpgrade?.Length, GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_COST_CONFIG, _peopleUpgradeCost?.Length);
        CheckLadder(problems, GameConstants.PATH_CONFIG_YEAR_UPGRADE_CONFIG, _yearUpgrade?.Length, GameConstants.PATH_CONFIG_YEAR_UPGRADE_COST_CONFIG, _yearUpgradeCost?.Length);
        return problems;
    }

    /// <summary>
    /// Sets a lower bound: with 6 age levels, 5 rows are a problem and 7 are not. Rows that did not
    /// load are skipped.
    /// </summary>
    private static void CheckRowsPerAge(List<ConfigException> problems, string path, JsonArray? rows, int ageLevels)
    {
        if (rows is not null && rows.Count < ageLevels)
        {
            problems.Add(new ConfigException(FileName(path), "$", $"holds {rows.Count} rows, but the age table has {ageLevels} age levels (one row per age level)"));
        }
    }

    /// <summary>
    /// Unlike the row counts, a ladder and its prices must match exactly, so a surplus price is
    /// refused as well as a missing one.
    /// </summary>
    private static void CheckLadder(List<ConfigException> problems, string ladderPath, int? steps, string pricePath, int? prices)
    {
        // A null length is not equal to 0, so this catches a ladder that loaded empty, and does so
        // whether or not its prices loaded.
        if (steps == 0)
        {
            problems.Add(new ConfigException(FileName(ladderPath), "$", "a ladder needs at least its first element, the value before any upgrade"));
        }
        else if (steps is int s && prices is int p && s != p)
        {
            // The price file gets the blame: a ladder of 10 steps with 9 prices is reported
            // against the prices, with both counts in the message.
            problems.Add(new ConfigException(FileName(pricePath), "$", $"holds {p} prices, but its ladder {FileName(ladderPath)} has {s} steps (one price per step)"));
        }
    }

    // ---------- readers ----------

    private static int[] ReadIntArray(string file, string? text)
    {
        // The numbers are copied into a plain array, so nothing refers to the document once it is
        // disposed on return.
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireArray(file, root, "$");
        var values = new int[root.GetArrayLength()];
        var i = 0;
        foreach (var item in root.EnumerateArray())
        {
            // The number's own text must be a plain integer: 1.0 and 1e2 are refused, though both
            // are whole in value. The first bad element ends the read, with its index in the path.
            values[i] = ConfigJson.ReadInt(file, item, ConfigJson.ItemPath("$", i));
            i++;
        }
        return values;
    }

    private static float[] ReadFloatArray(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireArray(file, root, "$");
        var values = new float[root.GetArrayLength()];
        var i = 0;
        foreach (var item in root.EnumerateArray())
        {
            // Looser than the integer reader: 1e2 reads as 100. A value too large for a float,
            // such as 1e39, is refused and does not become infinity.
            values[i] = ConfigJson.ReadFloat(file, item, ConfigJson.ItemPath("$", i));
            i++;
        }
        return values;
    }

    /// <summary>An array of objects whose listed members must be there; readers take each value's text and parse it.</summary>
    private static JsonArray ReadRows(string file, string? text, Column[] columns)
    {
        // The text is parsed twice. This document serves the checks, with their paths and the
        // refusal of repeated names, and is disposed; the node tree that callers keep is built
        // afterwards from the same text.
        using (var doc = ConfigJson.Parse(file, text))
        {
            var root = doc.RootElement;
            ConfigJson.RequireArray(file, root, "$");
            var i = 0;
            foreach (var row in root.EnumerateArray())
            {
                var rowPath = ConfigJson.ItemPath("$", i++);
                ConfigJson.RequireObject(file, row, rowPath);
                // Just the listed columns are checked. Other members of a row are accepted and
                // stay in the returned tree.
                foreach (var column in columns)
                {
                    var value = ConfigJson.Member(file, row, rowPath, column.Name);
                    var valuePath = ConfigJson.MemberPath(rowPath, column.Name);
                    if (column.IsInt)
                    {
                        // The parsed value is dropped; the call is made for the exception it
                        // throws on a bad number.
                        ConfigJson.ReadInt(file, value, valuePath);
                    }
                    else
                    {
                        ConfigJson.ReadFloat(file, value, valuePath);
                    }
                }
            }
        }
        // The text cannot be null here, as ConfigJson.Parse has thrown on null above, and the cast
        // holds because the root was checked to be an array. The byte-order mark must be stripped
        // again, since this parse starts from the raw text.
        return (JsonArray)Unfold(JsonNode.Parse(ConfigJson.StripBom(text!))!);
    }

    // a parsed node builds its members at its first reading; read them all now, at loading, so that the first
    // reading of a row in a run (a gate's new age stage, a new gun's shot) builds nothing
    private static JsonNode Unfold(JsonNode node)
    {
        // Plain values have no children and match neither case, which ends the recursion. Its
        // depth is bounded because the text has already passed a parser limited to 64 levels.
        switch (node)
        {
            case JsonArray array:
                // The enumeration itself makes the array build its child nodes; the recursive call
                // then does the same one level down.
                foreach (var item in array)
                {
                    // A JSON null inside a tree is represented as a C# null, so it has no node to
                    // visit.
                    if (item is not null)
                    {
                        Unfold(item);
                    }
                }
                break;
            case JsonObject obj:
                foreach (var (_, value) in obj)
                {
                    if (value is not null)
                    {
                        Unfold(value);
                    }
                }
                break;
        }
        // Hands back the node it was given, not a copy, so that a caller can wrap the parse in
        // this call.
        return node;
    }

    /// <summary>Any well-formed JSON except a bare null; the drone stats table has no reader yet.</summary>
    private static JsonNode ReadAny(string file, string? text)
    {
        using (var doc = ConfigJson.Parse(file, text))
        {
            // The node parser returns a C# null for a bare JSON null, and a null field would then
            // read as "not loaded".
            if (doc.RootElement.ValueKind == JsonValueKind.Null)
            {
                throw new ConfigException(file, "$", "expected a JSON value, found null");
            }
        }
        return Unfold(JsonNode.Parse(ConfigJson.StripBom(text!))!);
    }

    /// <summary>Outfit rows: a missing member reads as 0, as the general reader does; a repeated level is refused.</summary>
    private static Dictionary<int, SkinShopConfig> ReadSkinShop(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var root = doc.RootElement;
        ConfigJson.RequireArray(file, root, "$");
        var map = new Dictionary<int, SkinShopConfig>();
        // Remembers the row where each level first appeared, so that the message about a repeat
        // can point to both rows.
        var firstIndex = new Dictionary<int, int>();
        var i = 0;
        foreach (var row in root.EnumerateArray())
        {
            var rowPath = ConfigJson.ItemPath("$", i);
            ConfigJson.RequireObject(file, row, rowPath);
            var skin = new SkinShopConfig
            {
                level = OptionalInt(file, row, rowPath, "level"),
                typeStats = OptionalInt(file, row, rowPath, "typeStats"),
                statsBonusValue = OptionalInt(file, row, rowPath, "statsBonusValue"),
                goldCost = OptionalInt(file, row, rowPath, "goldCost"),
            };
            // A row without a level counts as level 0, so two such rows clash as well. If rows 0
            // and 2 both have level 3, the error is placed at $[2].level and refers back to $[0].
            if (firstIndex.TryGetValue(skin.level, out var first))
            {
                throw new ConfigException(file, rowPath + ".level",
                    $"level {skin.level} already has an outfit at {ConfigJson.ItemPath("$", first)}");
            }
            firstIndex.Add(skin.level, i);
            // Add would throw on a repeated key with no file or path in its message; the check
            // above rules that out.
            map.Add(skin.level, skin);
            i++;
        }
        return map;
    }

    /// <summary>
    /// The default of 0 covers an absent member and nothing else: one that is present but null, a
    /// text or a fraction still throws.
    /// </summary>
    private static int OptionalInt(string file, JsonElement row, string rowPath, string name) =>
        row.TryGetProperty(name, out var value) ? ConfigJson.ReadInt(file, value, ConfigJson.MemberPath(rowPath, name)) : 0;

    private static DroneData ReadDroneData(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var list = CatalogueList(file, doc.RootElement, "listDroneData", out var listPath);
        var data = new DroneData();
        var i = 0;
        foreach (var row in list.EnumerateArray())
        {
            var p = ConfigJson.ItemPath(listPath, i);
            ConfigJson.RequireObject(file, row, p);
            var drone = new DroneConfig
            {
                id = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "id"), p + ".id"),
                droneName = ConfigJson.ReadString(file, ConfigJson.Member(file, row, p, "droneName"), p + ".droneName"),
                droneSprite = ConfigJson.ReadString(file, ConfigJson.Member(file, row, p, "droneSprite"), p + ".droneSprite"),
                goldCost = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "goldCost"), p + ".goldCost"),
                typeStats = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "typeStats"), p + ".typeStats"),
                statsBonusValue = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "statsBonusValue"), p + ".statsBonusValue"),
                attackSpeed = ConfigJson.ReadFloat(file, ConfigJson.Member(file, row, p, "attackSpeed"), p + ".attackSpeed"),
                radius = ConfigJson.ReadFloat(file, ConfigJson.Member(file, row, p, "radius"), p + ".radius"),
            };
            // Runs before the drone is added, so the drone lands at the position its id names. A
            // gap, a repeat or a swapped pair stops the load here.
            CheckId(file, p, drone.id, i, "drone");
            data.listDroneData.Add(drone);
            i++;
        }
        return data;
    }

    /// <summary>
    /// Follows the same steps as ReadDroneData, and gun ids count from 0 separately from drone ids.
    /// </summary>
    private static GunData ReadGunData(string file, string? text)
    {
        using var doc = ConfigJson.Parse(file, text);
        var list = CatalogueList(file, doc.RootElement, "listGunData", out var listPath);
        var data = new GunData();
        var i = 0;
        foreach (var row in list.EnumerateArray())
        {
            var p = ConfigJson.ItemPath(listPath, i);
            ConfigJson.RequireObject(file, row, p);
            var gun = new GunConfig
            {
                id = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "id"), p + ".id"),
                gunName = ConfigJson.ReadString(file, ConfigJson.Member(file, row, p, "gunName"), p + ".gunName"),
                gunSprite = ConfigJson.ReadString(file, ConfigJson.Member(file, row, p, "gunSprite"), p + ".gunSprite"),
                goldCost = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "goldCost"), p + ".goldCost"),
                typeStats = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "typeStats"), p + ".typeStats"),
                statsBonusValue = ConfigJson.ReadInt(file, ConfigJson.Member(file, row, p, "statsBonusValue"), p + ".statsBonusValue"),
            };
            CheckId(file, p, gun.id, i, "gun");
            data.listGunData.Add(gun);
            i++;
        }
        return data;
    }

    /// <summary>
    /// Finds the one list a catalogue file must hold and returns its path for messages, such as
    /// "$.listGunData". The element still belongs to the caller's document, so it must be used
    /// before that document is disposed. Other members beside the list are accepted.
    /// </summary>
    private static JsonElement CatalogueList(string file, JsonElement root, string member, out string listPath)
    {
        ConfigJson.RequireObject(file, root, "$");
        listPath = "$." + member;
        var list = ConfigJson.Member(file, root, "$", member);
        ConfigJson.RequireArray(file, list, listPath);
        return list;
    }

    // The save stores ids and the game indexes the list with them, so both must agree.
    private static void CheckId(string file, string path, int id, int position, string kind)
    {
        // Ids 0, 2, 1 fail at position 1, where id 2 is found.
        if (id != position)
        {
            throw new ConfigException(file, path + ".id", $"the {kind} at position {position} has id {id}; ids must equal positions");
        }
    }

    // ---------- summaries for the content check ----------

    private static string DescribeSkinShop(Dictionary<int, SkinShopConfig> map)
    {
        // Min and Max throw on an empty sequence, so an empty table needs its own answer.
        if (map.Count == 0)
        {
            return "no outfits";
        }
        var levels = map.Keys;
        var prices = map.Values.Select(s => s.goldCost);
        return Invariant($"{map.Count} outfits for age levels {levels.Min()} to {levels.Max()}, priced {prices.Min()} to {prices.Max()} gold");
    }

    /// <summary>
    /// Each Member in ranges must be among the columns ReadRows checked for that table; the lookups
    /// below count on it being there and being a number.
    /// </summary>
    private static string DescribeRows(JsonArray rows, string what, params (string Label, string Member)[] ranges)
    {
        var sb = new StringBuilder(Invariant($"{rows.Count} {what}"));
        // With no rows there is no smallest or largest value, so the summary stops at the count.
        if (rows.Count > 0)
        {
            foreach (var (label, member) in ranges)
            {
                // Whole and fractional columns are both read from the number's text as floats,
                // which is enough for a summary. The invariant culture keeps the dot as the
                // decimal sign on every machine.
                var values = rows.Select(r => float.Parse(r![member]!.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
                sb.Append(Invariant($", {label} {values.Min()} to {values.Max()}"));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The last case takes a bare number, text, true or false; a bare null cannot arrive, because
    /// ReadAny refuses it.
    /// </summary>
    private static string DescribeAny(JsonNode node) => node switch
    {
        JsonArray a => Invariant($"an array of {a.Count} elements"),
        JsonObject o => Invariant($"an object with {o.Count} members"),
        _ => "a single value",
    };

    private static string DescribeAge(int[] age) =>
        Invariant($"{age.Length} age levels, starting at {string.Join(", ", age)} years");

    /// <summary>
    /// Generic so that the fire-rate ladder, which holds floats, shares it with the integer ones.
    /// The length test keeps Min and Max from throwing on an empty ladder, which can still reach
    /// this point because CheckRules, not the reader, refuses it.
    /// </summary>
    private static string DescribeLadder<T>(T[] steps, string what) where T : struct, IComparable<T> =>
        steps.Length == 0 ? "no steps" : Invariant($"{steps.Length} steps of {what}, {steps.Min()} to {steps.Max()}");

    private static string DescribePrices(int[] prices) =>
        prices.Length == 0 ? "no prices" : Invariant($"{prices.Length} prices, {prices.Min()} to {prices.Max()} gold");

    private static string DescribeNames(int count, string what, IEnumerable<string> names) =>
        Invariant($"{count} {what}: {string.Join(", ", names)}");

    /// <summary>
    /// Takes a FormattableString so that the figures are formatted here, not earlier with the
    /// machine's culture: 1.5 stays "1.5" where the local form would be "1,5".
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Name is matched exactly, including case, against the members of a row, and IsInt picks
    /// ReadInt over ReadFloat.
    /// </summary>
    internal readonly record struct Column(string Name, bool IsInt);

    /// <summary>One content file: where it lives, how it is read into the set and how the check sums it up.</summary>
    internal sealed record TableFile(string Path, Action<ConfigTables, string, string?> Read, Func<ConfigTables, string> Describe);
}
