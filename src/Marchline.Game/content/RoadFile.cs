/*
 * Turns the JSON text of one road into read-only records that a level can be built from. Parse
 * opens the document and hands its root to a Reader, which walks down through segments and finish
 * to the single values and puts the records together from the inside out. The first broken rule
 * ends the reading with a ConfigException, so a caller gets a whole checked road or none. The
 * enemy data table is read before the segments, because enemies and saws refer to it by name. Each
 * record carries the JSON path it was read from, so a later check can still name the place of a
 * problem.
 */
using System.Globalization;
using System.Text.Json;

namespace Marchline.Game;

/// <summary>A gate as a road file authors it.</summary>
public sealed record RoadGate(
    string Path,
    float X,
    GateValueType Operation,
    GateEffectType Effect,
    int Value,
    GateColor Color,
    bool Moving,
    float Speed,
    bool Active);

/// <summary>A group of one or two gates across the road, at <see cref="Z"/> within its segment.</summary>
public sealed record RoadGateGroup(string Path, float Z, float X, GateManagerType Type, IReadOnlyList<RoadGate> Gates);

/// <summary>An enemy or a saw: a template placed at (x, z) within its segment with named data.</summary>
public sealed record RoadHostile(
    string Path,
    float Z,
    float X,
    string Template,
    string DataName,
    EnemyData Data,
    float? MinX,
    float? MaxX);

/// <summary>A stretch of road with its scenery slot, gates, enemies and saws.</summary>
public sealed record RoadSegment(
    string Path,
    float Length,
    bool Scenery,
    IReadOnlyList<RoadGateGroup> Gates,
    IReadOnlyList<RoadHostile> Enemies,
    IReadOnlyList<RoadHostile> Saws);

/// <summary>One row of pillars across the road.</summary>
public sealed record RoadPillarRow(string Path, float Z, IReadOnlyList<float> X);

/// <summary>The pillar rows of a finish and the data they share.</summary>
public sealed record RoadPillars(string Path, PillarsData Data, IReadOnlyList<RoadPillarRow> Rows);

/// <summary>A spot of the finish section, <see cref="Z"/> after the end of the last segment.</summary>
public sealed record RoadSpot(string Path, float X, float Z);

/// <summary>The finish section, placed after the last segment.</summary>
public sealed record RoadFinish(
    string Path,
    float PointZ,
    RoadSpot MoveTo,
    RoadPillars? Pillars,
    RoadSpot? House,
    RoadSpot? Boss);

/// <summary>
/// One road as its file authors it. Road files live at "Levels/RoadLevelN.json" under the content folder; the
/// reader refuses unknown members, bad values and broken references with a <see cref="ConfigException"/> that
/// names the file and the JSON path of the problem.
/// </summary>
public sealed class RoadFile
{
    /// <summary>Half the road's width; nothing of the road stands beyond it except scenery.</summary>
    public const float ROAD_HALF_WIDTH = 5f;

    /// <summary>The most gate groups, enemies and saws (each) a road may have: a level stays quick to build and to run.</summary>
    public const int MAX_PARTS = 300;

    /// <summary>The most segments of a road.</summary>
    public const int MAX_SEGMENTS = 300;

    /// <summary>The longest road, start line to finish section: a few minutes' run, well within float precision for the camera.</summary>
    public const float MAX_LENGTH = 3000f;

    /// <summary>
    /// Checks nothing itself: the limits and placement rules are enforced by the Reader, so a road
    /// built directly through this constructor skips them. The collections are kept as passed, not
    /// copied.
    /// </summary>
    public RoadFile(int level, string? note, IReadOnlyDictionary<string, EnemyData> enemyData, IReadOnlyList<RoadSegment> segments, RoadFinish finish)
    {
        Level = level;
        Note = note;
        EnemyData = enemyData;
        Segments = segments;
        Finish = finish;
        // The sum is taken once, here, so the list must not change afterwards or SegmentsLength
        // would no longer match it. Segments of 40 and 60 give 100, and with a finish PointZ of 10
        // RunLength becomes 110.
        float z = 0f;
        foreach (var s in segments)
        {
            z += s.Length;
        }
        SegmentsLength = z;
    }

    public int Level { get; }

    /// <summary>The designer's own words about the road; the game ignores them.</summary>
    public string? Note { get; }

    /// <summary>
    /// Keyed by the names that the hostiles' DataName refers to, compared by exact case. It is
    /// empty when the file has no enemyData member.
    /// </summary>
    public IReadOnlyDictionary<string, EnemyData> EnemyData { get; }

    /// <summary>
    /// In road order, each segment starting where the one before it ends. A road that came through
    /// Parse has at least one.
    /// </summary>
    public IReadOnlyList<RoadSegment> Segments { get; }

    public RoadFinish Finish { get; }

    /// <summary>Where the finish section starts: the summed length of the segments.</summary>
    public float SegmentsLength { get; }

    /// <summary>From the start line to the finish point.</summary>
    public float RunLength => SegmentsLength + Finish.PointZ;

    /// <summary>The content file of a level's road, relative to the content folder.</summary>
    public static string FileOf(int level) => string.Create(CultureInfo.InvariantCulture, $"{GameConstants.PATH_PREFAB_LEVEL}{level}.json");

    /// <summary>Reads and checks a road file; <paramref name="file"/> names it in errors.</summary>
    public static RoadFile Parse(string file, string? text, int level)
    {
        // The document is disposed when this method returns. That is fine because the finished
        // road holds only strings, numbers and records, and no JsonElement that would still need
        // the document's memory.
        using var doc = ConfigJson.Parse(file, text);
        return new Reader(file).Road(doc.RootElement, level);
    }

    /// <summary>
    /// Holds the state of one parse: the file name used in errors and the enemy data table. Parse
    /// makes a new one for each file, so no names carry over from one road to the next.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// These lists are the complete set of members that Object lets through for each kind of
        /// JSON object. A new member must be added here as well as read below, or files that use it
        /// are refused. The lists don't say which members are required; that is decided where each
        /// one is read.
        /// </summary>
        private static readonly string[] RootMembers = ["level", "note", "enemyData", "segments", "finish"];
        private static readonly string[] DataMembers = ["moveSpeed", "rangeDetect", "deadDuration", "health", "goldEarn"];
        private static readonly string[] SegmentMembers = ["length", "scenery", "gates", "enemies", "saws"];
        private static readonly string[] GroupMembers = ["z", "x", "type", "gates"];
        private static readonly string[] GateMembers = ["x", "operation", "effect", "value", "color", "moving", "speed", "active"];
        private static readonly string[] EnemyMembers = ["z", "x", "template", "data"];
        private static readonly string[] SawMembers = ["z", "x", "template", "data", "minX", "maxX"];
        private static readonly string[] FinishMembers = ["pointZ", "moveTo", "pillars", "house", "boss"];
        private static readonly string[] SpotMembers = ["x", "z"];
        private static readonly string[] PillarsMembers = ["values", "coinEarn", "rows"];
        private static readonly string[] RowMembers = ["z", "x"];

        /// <summary>
        /// Replaced by Road with the file's own table before any segment is read; Hostile looks
        /// names up in it.
        /// </summary>
        private Dictionary<string, EnemyData> _data = new(StringComparer.Ordinal);

        /// <summary>
        /// The order of the steps matters: the level is compared first, so a file under the wrong
        /// number is reported as that and not by some later detail, and the enemy data comes before
        /// the segments that use it.
        /// </summary>
        public RoadFile Road(JsonElement root, int level)
        {
            const string path = "$";
            Object(root, path, RootMembers);
            int authored = ConfigJson.ReadInt(file, ConfigJson.Member(file, root, path, "level"), "$.level");
            // The level is stated twice, by the caller and inside the file. A copied road whose
            // level was left at 3 while it is read as level 4 stops here.
            if (authored != level)
            {
                throw Fail("$.level", Invariant($"the file is the road of level {level} but says level {authored}"));
            }
            string? note = root.TryGetProperty("note", out var n) ? ConfigJson.ReadString(file, n, "$.note") : null;
            _data = EnemyDataTable(root);
            var segments = Segments(ConfigJson.Member(file, root, path, "segments"), "$.segments");
            // Runs on the finished list because the limits are totals over the whole road, which
            // no single segment can judge.
            Limits(segments);
            var finish = Finish(ConfigJson.Member(file, root, path, "finish"), "$.finish");
            return new RoadFile(level, note, _data, segments, finish);
        }

        // a road past these would take seconds to build and minutes to run
        private void Limits(List<RoadSegment> segments)
        {
            // Gates counts groups, not single gates, so 300 groups of two pass although they hold
            // 600 gates. Each kind has its own allowance: 300 enemies and 300 saws may stand on
            // the same road. Exactly 300 passes and 301 fails.
            int gates = 0, enemies = 0, saws = 0;
            float length = 0f;
            foreach (var s in segments)
            {
                gates += s.Gates.Count;
                enemies += s.Enemies.Count;
                saws += s.Saws.Count;
                length += s.Length;
            }
            if (segments.Count > MAX_SEGMENTS)
            {
                throw Fail("$.segments", Invariant($"a road has at most {MAX_SEGMENTS} segments, found {segments.Count}"));
            }
            if (gates > MAX_PARTS)
            {
                throw Fail("$.segments", Invariant($"a road has at most {MAX_PARTS} gate groups, found {gates}"));
            }
            if (enemies > MAX_PARTS)
            {
                throw Fail("$.segments", Invariant($"a road has at most {MAX_PARTS} enemies, found {enemies}"));
            }
            if (saws > MAX_PARTS)
            {
                throw Fail("$.segments", Invariant($"a road has at most {MAX_PARTS} saws, found {saws}"));
            }
            // Only the segments are summed; the finish section is not part of it. Written as a
            // negated comparison so that a sum that is not a number fails too, since every
            // comparison with NaN is false.
            if (!(length <= MAX_LENGTH))
            {
                throw Fail("$.segments", Invariant($"the segments add up to at most {MAX_LENGTH} m, found {length} m"));
            }
        }

        private Dictionary<string, EnemyData> EnemyDataTable(JsonElement root)
        {
            var table = new Dictionary<string, EnemyData>(StringComparer.Ordinal);
            // A road without enemies or saws may leave the table out. If it does have some, the
            // empty table makes the first of them fail in Hostile with its own path.
            if (!root.TryGetProperty("enemyData", out var e))
            {
                return table;
            }
            const string path = "$.enemyData";
            ConfigJson.RequireObject(file, e, path);
            foreach (var member in e.EnumerateObject())
            {
                var p = ConfigJson.MemberPath(path, member.Name);
                if (member.Name.Length == 0)
                {
                    throw Fail(p, "an enemy data needs a name");
                }
                var v = member.Value;
                Object(v, p, DataMembers);
                // All five members are required, as each goes through a reader that asks for the
                // member by name. Health starts at 1 and goldEarn at 0, so an enemy may be worth
                // nothing but can't start without health.
                var data = new EnemyData
                {
                    moveSpeed = NonNegative(v, p, "moveSpeed"),
                    rangeDetect = NonNegative(v, p, "rangeDetect"),
                    deadDuration = Float(v, p, "deadDuration"),
                    health = Int(v, p, "health", 1),
                    goldEarn = Int(v, p, "goldEarn", 0),
                };
                table.Add(member.Name, data);
            }
            return table;
        }

        private List<RoadSegment> Segments(JsonElement e, string path)
        {
            ConfigJson.RequireArray(file, e, path);
            var list = new List<RoadSegment>();
            int i = 0;
            foreach (var s in e.EnumerateArray())
            {
                // The index goes into the item's path before it is advanced, so the first segment
                // is item 0. The same counter pattern is used for the other arrays.
                list.Add(Segment(s, ConfigJson.ItemPath(path, i++)));
            }
            // Checked after the loop, where an empty array shows as an empty list.
            if (list.Count == 0)
            {
                throw Fail(path, "a road needs at least one segment");
            }
            return list;
        }

        private RoadSegment Segment(JsonElement e, string path)
        {
            Object(e, path, SegmentMembers);
            // Read before the parts, because the z of each gate group, enemy and saw is checked
            // against it.
            float length = Float(e, path, "length");
            if (!(length > 0f))
            {
                throw Fail(path + ".length", "a segment needs a length above 0");
            }
            // Scenery is on unless the file says false. When the member is absent the left side is
            // already true and Bool is not called; when it is present, Bool decides and refuses
            // anything but true or false.
            bool scenery = !e.TryGetProperty("scenery", out var sc) || Bool(sc, path + ".scenery");
            var gates = new List<RoadGateGroup>();
            var enemies = new List<RoadHostile>();
            var saws = new List<RoadHostile>();
            // Each of the three arrays may be missing, which leaves its list empty. The callbacks
            // capture the segment's length, so Hostile and Group can check z without knowing the
            // segment.
            ForEach(e, path, "gates", (g, p) => gates.Add(Group(g, p, length)));
            ForEach(e, path, "enemies", (g, p) => enemies.Add(Hostile(g, p, length, isSaw: false)));
            ForEach(e, path, "saws", (g, p) => saws.Add(Hostile(g, p, length, isSaw: true)));
            return new RoadSegment(path, length, scenery, gates, enemies, saws);
        }

        private RoadGateGroup Group(JsonElement e, string path, float length)
        {
            Object(e, path, GroupMembers);
            float z = Along(e, path, length);
            // The group's x shifts its gates and defaults to the middle of the road. It has no
            // range check of its own: Gate checks the sum of group and gate x.
            float x = Optional(e, path, "x", 0f);
            var type = Enum<GateManagerType>(ConfigJson.Member(file, e, path, "type"), path + ".type");
            var gatesPath = path + ".gates";
            var ge = ConfigJson.Member(file, e, path, "gates");
            ConfigJson.RequireArray(file, ge, gatesPath);
            var gates = new List<RoadGate>();
            int i = 0;
            foreach (var g in ge.EnumerateArray())
            {
                gates.Add(Gate(g, ConfigJson.ItemPath(gatesPath, i++), x));
            }
            // Applies to every group type; the stricter rules for a Both pair follow. A Once group
            // may therefore hold one gate or two.
            if (gates.Count is < 1 or > 2)
            {
                throw Fail(gatesPath, Invariant($"a gate group holds one or two gates, not {gates.Count}"));
            }
            if (type == GateManagerType.Both)
            {
                if (gates.Count != 2)
                {
                    throw Fail(gatesPath, "a Both group is a pair: it needs two gates");
                }
                // Both x values are relative to the same group x, so comparing them without it
                // gives the order on the road. Equal values fail as well: -2 and 2 pass, 2 and 2
                // don't.
                if (!(gates[0].X < gates[1].X))
                {
                    throw Fail(gatesPath, "the gates of a Both pair go left first: the first x must be below the second");
                }
                foreach (var g in gates)
                {
                    if (g.Moving)
                    {
                        throw Fail(g.Path + ".moving", "a Both pair routes the crowd by its side, not by where the gate is: sliding gates belong in Once groups");
                    }
                }
            }
            return new RoadGateGroup(path, z, x, type, gates);
        }

        private RoadGate Gate(JsonElement e, string path, float groupX)
        {
            Object(e, path, GateMembers);
            float x = Float(e, path, "x");
            // What must stay on the road is the final position. A gate at 3.5 in a group at 2
            // would stand at 5.5 and is refused, although each number alone is within 5.
            Across(path + ".x", groupX + x);
            var op = Enum<GateValueType>(ConfigJson.Member(file, e, path, "operation"), path + ".operation");
            var effect = Enum<GateEffectType>(ConfigJson.Member(file, e, path, "effect"), path + ".effect");
            int value = Int(e, path, "value", 1);
            var color = Enum<GateColor>(ConfigJson.Member(file, e, path, "color"), path + ".color");
            // Off unless the file says true, the opposite default to scenery and active.
            bool moving = e.TryGetProperty("moving", out var m) && Bool(m, path + ".moving");
            float speed = Optional(e, path, "speed", 0f);
            if (moving)
            {
                // A missing speed was read as 0, so a sliding gate that leaves it out ends here
                // too.
                if (!(speed > 0f))
                {
                    throw Fail(path + ".speed", "a sliding gate needs a speed above 0");
                }
                // Tests the gate's own x, without the group's, and wants an exact match with one
                // of the three constants: 2 passes, 1.9 does not.
                if (x is not (GateController.GATE_LEFT_POSITION or GateController.GATE_MIDDLE_POSITION or GateController.GATE_RIGHT_POSITION))
                {
                    throw Fail(path + ".x", "a sliding gate starts at -2, 0 or 2; anywhere else it never moves");
                }
            }
            else if (speed != 0f)
            {
                // Catches a speed that would have no effect because moving was forgotten. An
                // explicit speed of 0 is accepted, being the same as leaving it out.
                throw Fail(path + ".speed", "only a sliding gate has a speed (set \"moving\": true)");
            }
            // A gate is active unless the file says false. An inactive one is still checked in
            // full and still counts as a gate of its group.
            bool active = !e.TryGetProperty("active", out var a) || Bool(a, path + ".active");
            return new RoadGate(path, x, op, effect, value, color, moving, speed, active);
        }

        /// <summary>
        /// Reads enemies and saws alike, since they differ only in the sliding range. An enemy with
        /// minX or maxX never gets past Object, because EnemyMembers doesn't list them.
        /// </summary>
        private RoadHostile Hostile(JsonElement e, string path, float length, bool isSaw)
        {
            Object(e, path, isSaw ? SawMembers : EnemyMembers);
            float z = Along(e, path, length);
            float x = Float(e, path, "x");
            Across(path + ".x", x);
            string template = ConfigJson.ReadString(file, ConfigJson.Member(file, e, path, "template"), path + ".template");
            if (template.Length == 0)
            {
                throw Fail(path + ".template", "the template path is empty");
            }
            string name = ConfigJson.ReadString(file, ConfigJson.Member(file, e, path, "data"), path + ".data");
            // Resolves the name at once, so the record carries the data itself and building needs
            // no lookup that could fail. The match is by exact case.
            if (!_data.TryGetValue(name, out var data))
            {
                throw Fail(path + ".data", $"no enemy data named \"{name}\" in $.enemyData");
            }
            float? minX = null;
            float? maxX = null;
            // The range is all or nothing: if either end is present, both are read as required, so
            // giving only minX fails on maxX. With neither, both stay null.
            if (isSaw && (e.TryGetProperty("minX", out _) || e.TryGetProperty("maxX", out _)))
            {
                minX = Float(e, path, "minX");
                maxX = Float(e, path, "maxX");
                Across(path + ".minX", minX.Value);
                Across(path + ".maxX", maxX.Value);
                // Equal ends are refused, because they leave no room to slide.
                if (!(minX < maxX))
                {
                    throw Fail(path + ".maxX", "a sliding saw's maxX must be above its minX");
                }
            }
            return new RoadHostile(path, z, x, template, name, data, minX, maxX);
        }

        private RoadFinish Finish(JsonElement e, string path)
        {
            Object(e, path, FinishMembers);
            float pointZ = Float(e, path, "pointZ");
            // A pointZ of 0 is allowed and puts the finish point exactly at the end of the last
            // segment.
            if (pointZ < 0f)
            {
                throw Fail(path + ".pointZ", "the finish point stands at or after the end of the last segment");
            }
            // Read before pillars, house and boss because all three are checked against its z. A
            // finish that passes has pointZ, then moveTo, then these: for example 10, 14, pillar
            // rows at 20 and 26, house at 30.
            var moveTo = Spot(ConfigJson.Member(file, e, path, "moveTo"), path + ".moveTo");
            if (!(moveTo.Z > pointZ))
            {
                throw Fail(moveTo.Path + ".z", "the crowd moves forward onto its finish spot: moveTo.z must be beyond pointZ");
            }
            // Pillars, house and boss are each optional and independent: a missing one gives null.
            // The pillars get moveTo.Z along so that each row can be checked as it is read.
            RoadPillars? pillars = e.TryGetProperty("pillars", out var p) ? Pillars(p, path + ".pillars", moveTo.Z) : null;
            RoadSpot? house = e.TryGetProperty("house", out var h) ? Spot(h, path + ".house") : null;
            RoadSpot? boss = e.TryGetProperty("boss", out var b) ? Spot(b, path + ".boss") : null;
            if (house is not null && pillars is not null)
            {
                foreach (var row in pillars.Rows)
                {
                    // With rows at 20 and 26, a house at 25 fails on the second row, and the error
                    // names that row, not the house. A house level with a row fails too.
                    if (!(row.Z < house.Z))
                    {
                        throw Fail(row.Path + ".z", "the pillar rows stand before the house");
                    }
                }
            }
            if (boss is not null && !(boss.Z > moveTo.Z))
            {
                throw Fail(boss.Path + ".z", "the boss stands beyond the crowd's finish spot");
            }
            // Still needed after the row check, which says nothing about a house on a finish
            // without pillar rows.
            if (house is not null && !(house.Z > moveTo.Z))
            {
                throw Fail(house.Path + ".z", "the house stands beyond the crowd's finish spot");
            }
            return new RoadFinish(path, pointZ, moveTo, pillars, house, boss);
        }

        private RoadSpot Spot(JsonElement e, string path)
        {
            Object(e, path, SpotMembers);
            // The x may be left out and means the middle of the road, while z has no default and
            // must be given.
            float x = Optional(e, path, "x", 0f);
            Across(path + ".x", x);
            float z = Float(e, path, "z");
            return new RoadSpot(path, x, z);
        }

        private RoadPillars Pillars(JsonElement e, string path, float moveToZ)
        {
            Object(e, path, PillarsMembers);
            var valuesPath = path + ".values";
            var ve = ConfigJson.Member(file, e, path, "values");
            ConfigJson.RequireArray(file, ve, valuesPath);
            var values = new List<int>();
            int i = 0;
            foreach (var v in ve.EnumerateArray())
            {
                var p = ConfigJson.ItemPath(valuesPath, i++);
                int value = ConfigJson.ReadInt(file, v, p);
                // Values are checked one by one so that the error names the item and not the whole
                // array.
                if (value < 1)
                {
                    throw Fail(p, "a pillar shows a number of at least 1");
                }
                values.Add(value);
            }
            int coin = Int(e, path, "coinEarn", 0);
            var rowsPath = path + ".rows";
            var re = ConfigJson.Member(file, e, path, "rows");
            ConfigJson.RequireArray(file, re, rowsPath);
            var rows = new List<RoadPillarRow>();
            i = 0;
            foreach (var r in re.EnumerateArray())
            {
                var rp = ConfigJson.ItemPath(rowsPath, i++);
                Object(r, rp, RowMembers);
                float z = Float(r, rp, "z");
                // Strictly beyond: a row level with the crowd's finish spot is refused.
                if (!(z > moveToZ))
                {
                    throw Fail(rp + ".z", "a pillar row stands beyond the crowd's finish spot");
                }
                // The first row has nothing before it and is held only to the finish spot. Later
                // rows are compared with the last one accepted, so two rows at the same z fail.
                if (rows.Count > 0 && !(z > rows[^1].Z))
                {
                    throw Fail(rp + ".z", "pillar rows go in road order: each row further than the one before");
                }
                var xe = ConfigJson.Member(file, r, rp, "x");
                ConfigJson.RequireArray(file, xe, rp + ".x");
                var xs = new List<float>();
                int k = 0;
                foreach (var xv in xe.EnumerateArray())
                {
                    var xp = ConfigJson.ItemPath(rp + ".x", k++);
                    float x = ConfigJson.ReadFloat(file, xv, xp);
                    Across(xp, x);
                    xs.Add(x);
                }
                if (xs.Count == 0)
                {
                    throw Fail(rp + ".x", "a pillar row needs at least one pillar");
                }
                rows.Add(new RoadPillarRow(rp, z, xs));
            }
            // Waits until the rows are read, as only then is their number known. Spare values are
            // accepted: 5 values for 3 rows pass, 2 values for 3 rows fail.
            if (values.Count < rows.Count)
            {
                throw Fail(valuesPath, Invariant($"every pillar row needs a value: {rows.Count} rows but {values.Count} values"));
            }
            return new RoadPillars(path, new PillarsData(values, coin), rows);
        }

        // ---------- small readers ----------

        private void ForEach(JsonElement e, string path, string name, Action<JsonElement, string> read)
        {
            // A missing list is not an error: the callback is never called and the caller's list
            // stays empty.
            if (!e.TryGetProperty(name, out var list))
            {
                return;
            }
            var p = path + "." + name;
            ConfigJson.RequireArray(file, list, p);
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                read(item, ConfigJson.ItemPath(p, i++));
            }
        }

        /// <summary>
        /// Refuses members that aren't in the allowed list, so a misspelt optional member is
        /// reported and not silently replaced by its default. Names are compared by exact case, so
        /// "Length" is unknown where "length" is allowed. Missing members are not noticed here but
        /// where they are read.
        /// </summary>
        private void Object(JsonElement e, string path, string[] allowed)
        {
            ConfigJson.RequireObject(file, e, path);
            foreach (var m in e.EnumerateObject())
            {
                if (Array.IndexOf(allowed, m.Name) < 0)
                {
                    throw Fail(ConfigJson.MemberPath(path, m.Name), $"unknown member \"{m.Name}\" (allowed: {string.Join(", ", allowed)})");
                }
            }
        }

        private float Float(JsonElement e, string path, string name) =>
            ConfigJson.ReadFloat(file, ConfigJson.Member(file, e, path, name), path + "." + name);

        /// <summary>
        /// The fallback is used only when the member is absent. A member that is present must still
        /// read as a number.
        /// </summary>
        private float Optional(JsonElement e, string path, string name, float fallback) =>
            e.TryGetProperty(name, out var v) ? ConfigJson.ReadFloat(file, v, path + "." + name) : fallback;

        private float NonNegative(JsonElement e, string path, string name)
        {
            float v = Float(e, path, name);
            if (v < 0f)
            {
                throw Fail(path + "." + name, "must not be negative");
            }
            return v;
        }

        /// <summary>
        /// Has a lower bound only; min itself is accepted.
        /// </summary>
        private int Int(JsonElement e, string path, string name, int min)
        {
            int v = ConfigJson.ReadInt(file, ConfigJson.Member(file, e, path, name), path + "." + name);
            if (v < min)
            {
                throw Fail(path + "." + name, Invariant($"must be at least {min}"));
            }
            return v;
        }

        /// <summary>
        /// Strings such as "true" and the numbers 0 and 1 are refused, as is null.
        /// </summary>
        private bool Bool(JsonElement e, string path) => e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(path, $"expected true or false, found {ConfigJson.Describe(e)}"),
        };

        private float Along(JsonElement e, string path, float length)
        {
            float z = Float(e, path, "z");
            // Both ends are allowed: in a segment of length 40, z may be 0 or 40 but not 40.5.
            if (z < 0f || z > length)
            {
                throw Fail(path + ".z", Invariant($"z is measured within its segment, from 0 to {length}"));
            }
            return z;
        }

        /// <summary>
        /// Takes the complete path of the value, unlike Along, because the x it checks can come
        /// from a member, an array item or a sum. Exactly 5 and -5 pass.
        /// </summary>
        private void Across(string path, float x)
        {
            if (MathF.Abs(x) > ROAD_HALF_WIDTH)
            {
                throw Fail(path, Invariant($"x lies on the road, from {-ROAD_HALF_WIDTH} to {ROAD_HALF_WIDTH}"));
            }
        }

        /// <summary>
        /// This method's name hides the Enum type in expressions here, which is why the calls below
        /// are written with System in front.
        /// </summary>
        private T Enum<T>(JsonElement e, string path) where T : struct, Enum
        {
            // names only, exactly as written: no numbers, no combinations, no other case
            if (e.ValueKind == JsonValueKind.String && e.GetString() is { } s && Array.IndexOf(System.Enum.GetNames<T>(), s) >= 0)
            {
                // Parse alone would be too lenient, as it also takes digits and comma-separated
                // names. The search in GetNames comes first, so only a declared name gets here and
                // Parse can't fail.
                return System.Enum.Parse<T>(s);
            }
            throw Fail(path, $"expected one of {string.Join(", ", System.Enum.GetNames<T>())}, found {ConfigJson.Describe(e)}");
        }

        /// <summary>
        /// Returns the exception and leaves throwing to the caller, so the compiler sees that the
        /// path ends there and the call also fits into a switch arm.
        /// </summary>
        private ConfigException Fail(string path, string problem) => new(file, path, problem);

        /// <summary>
        /// Formats numbers the same way on every machine: a length of 2.5 keeps its point under a
        /// culture that writes a decimal comma.
        /// </summary>
        private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
    }
}
