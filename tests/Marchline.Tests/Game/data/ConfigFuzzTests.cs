/*
 * Damages shipped configuration tables at random and checks that loading ends in one of two ways:
 * usable tables or a well-formed ConfigException. DamageAndLoad is the loop: it picks a table and
 * a kind of damage, lets Mutate produce the bytes, writes them to a private folder and loads that
 * one table from disk with the rest taken from the shipped texts. Tables that load go through
 * ReadLikeTheGame; refusals are checked against Blamable. The derived classes only supply seeds.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>
/// Damaged copies of the shipped tables, written to disk and read back the way the game reads them: each one
/// either loads into tables the game can read, or is refused with an error that names the file and a place.
/// Ten thousand in all, shared out over four seeds in four classes, so that they run side by side.
/// </summary>
public abstract partial class ConfigFuzzTests : IDisposable
{
    /// <summary>
    /// Also sets the bar for the last check in the loop: more than 1,250 cases must be refused.
    /// </summary>
    protected const int CASES = 2_500;

    /// <summary>
    /// Numbers at or past the edge of what a reader can hold. 2147483648 is one more than an int
    /// takes, 3.5e38 is too large for a float but not for a double, 1e999 is too large for both,
    /// and NaN and Infinity are not JSON at all.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "1e999", "-1e999", "3.5e38", "1E38", "99999999999999999999999", "1" + new string('0', 400), "-2147483649", "2147483648",
        "0.000000000000000000000000000000000000000000000001", "NaN", "Infinity", "-0",
    ];

    private static readonly string[] OtherValues = ["\"x\"", "true", "null", "{}", "[]", "-1", "2.5", "\"\\uD800\"", "\"\"", "[1,2]"];

    /// <summary>
    /// Each entry is inserted whole among a table's bytes. The loop demands that such a file is
    /// refused, so an entry that forms valid text would break that check.
    /// </summary>
    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0xAF], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xE2, 0x82], [0xF0, 0x9F, 0x98],
    ];

    /// <summary>
    /// The random name keeps the classes, which may run at the same time, out of each other's
    /// files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "marchline-fuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The loop casts a random number below the member count to this type, so the values must stay
    /// contiguous from zero. A new member also needs its own case in Mutate, or it falls into the
    /// default and acts as OtherValue.
    /// </summary>
    private enum Mutation
    {
        Truncate,
        BitFlip,
        Empty,
        Null,
        DeepNesting,
        HugeNumber,
        Bom,
        InvalidUtf8,
        Splice,
        OtherValue,
    }

    public void Dispose()
    {
        // The folder exists only once a first case has been written.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary><see cref="CASES"/> damaged tables, chosen by <paramref name="seed"/>.</summary>
    protected void DamageAndLoad(int seed)
    {
        // All choices come from this one generator in a fixed order, so a reported case number can
        // be reached again with the same seed. An extra draw anywhere shifts every case after it.
        var rng = new Random(seed);
        var lib = new ResourceLibrary(_dir);
        var paths = ShippedContent.Paths.ToArray();
        var originals = paths.ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(ShippedContent.Root, p + ".json")));
        var outcomes = new Dictionary<(Mutation, bool), int>();

        for (var i = 0; i < CASES; i++)
        {
            var path = paths[rng.Next(paths.Length)];
            var kind = (Mutation)rng.Next(Enum.GetValues<Mutation>().Length);
            var bytes = Mutate(kind, originals[path], rng);
            var file = Path.Combine(_dir, path + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);

            bool loaded;
            try
            {
                // Only the chosen table comes from the folder, so files left there by earlier
                // cases have no effect. The library is shared by all cases, which relies on
                // LoadText reading the disk anew each time.
                var tables = ConfigTables.Load(p => p == path ? lib.LoadText(p) : ShippedContent.Texts[p]);
                // Kept inside the try so that a table which loads but cannot be read is reported
                // with its case number.
                ReadLikeTheGame(tables);
                loaded = true;
            }
            catch (ConfigException e)
            {
                loaded = false;
                var allowed = Blamable(path).Select(ConfigTables.FileName).ToArray();
                Assert.True(allowed.Contains(e.File), $"case {i} ({kind} of {path}) blamed {e.File}: {e.Message}");
                Assert.False(string.IsNullOrWhiteSpace(e.Location), $"case {i} ({kind} of {path}) gave no place: {e.Message}");
                Assert.StartsWith($"{e.File}: {e.Location}: ", e.Message, StringComparison.Ordinal);
                Assert.False(e.Message.Contains('\n'), $"case {i} ({kind} of {path}) gave a message of several lines: {e.Message}");
            }
            catch (Exception e)
            {
                Assert.Fail($"case {i} ({kind} of {path}) escaped as {e.GetType().Name}: {e}");
                // Assert.Fail throws, but definite assignment does not take that into account, and
                // loaded would count as unset below.
                throw;
            }
            if (kind == Mutation.Bom)
            {
                Assert.True(loaded, $"case {i}: a byte-order mark before {path} was refused");
            }
            // These three can never leave a valid table. Other kinds can: a flipped bit may just
            // turn one digit into another.
            if (kind is Mutation.Empty or Mutation.Null or Mutation.InvalidUtf8)
            {
                Assert.False(loaded, $"case {i}: {kind} text for {path} was taken as a table");
            }
            outcomes[(kind, loaded)] = outcomes.GetValueOrDefault((kind, loaded)) + 1;
        }

        // every kind of damage was tried, and damage that leaves valid tables is possible but not the rule
        foreach (var kind in Enum.GetValues<Mutation>())
        {
            Assert.True(outcomes.GetValueOrDefault((kind, true)) + outcomes.GetValueOrDefault((kind, false)) > 0, $"{kind} never ran");
        }
        Assert.True(outcomes.Where(o => !o.Key.Item2).Sum(o => o.Value) > CASES / 2);
    }

    /// <summary>The files a damaged file may get blamed for: itself, and the files that rules tie to it.</summary>
    private static IEnumerable<string> Blamable(string path)
    {
        yield return path;
        switch (path)
        {
            // Rows of these tables are looked up by age stage, or point to one, so a changed
            // number of ages can surface as an error in them. The permission runs one way: damage
            // to the player stats may not be blamed on the age table.
            case GameConstants.PATH_CONFIG_AGE:
                yield return GameConstants.PATH_CONFIG_PLAYER_STATS;
                yield return GameConstants.PATH_CONFIG_BULLET_STATS;
                yield return GameConstants.PATH_CONFIG_SKIN_SHOP;
                break;
            case ConfigTables.PATH_DRONE_DATA:
                yield return GameConstants.PATH_CONFIG_DRONE_BULLET_STATS;
                break;
            case GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_CONFIG:
                yield return GameConstants.PATH_CONFIG_DAMAGE_UPGRADE_COST_CONFIG;
                break;
            case GameConstants.PATH_CONFIG_FIRE_RATE_CONFIG:
                yield return GameConstants.PATH_CONFIG_FIRE_RATE_UPGRADE_COST_CONFIG;
                break;
            case GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_CONFIG:
                yield return GameConstants.PATH_CONFIG_PEOPLE_UPGRADE_COST_CONFIG;
                break;
            case GameConstants.PATH_CONFIG_YEAR_UPGRADE_CONFIG:
                yield return GameConstants.PATH_CONFIG_YEAR_UPGRADE_COST_CONFIG;
                break;
        }
    }

    /// <summary>Reads what loaded tables promise, the way the game's readers do, so a table that loads cannot fail later.</summary>
    private static void ReadLikeTheGame(ConfigTables t)
    {
        foreach (var (rows, ints, floats) in new[]
        {
            (t.PlayerStats, new[] { "damage" }, new[] { "moveSpeed", "fireRate" }),
            (t.BulletStats, ["isRotateRender", "rotateSpeed"], ["moveSpeed", "duration"]),
            (t.DroneBulletStats, ["damage", "isRotateRender", "rotateSpeed"], ["moveSpeed"]),
        })
        {
            foreach (var row in rows)
            {
                foreach (var m in ints)
                {
                    // int.Parse throws on texts such as 2.5 or 2147483648, so a loader that let
                    // one through is caught here.
                    _ = int.Parse(row![m]!.ToString(), CultureInfo.InvariantCulture);
                }
                foreach (var m in floats)
                {
                    // Parsing 3.5e38 as a float gives infinity without an exception, hence the
                    // explicit check.
                    Assert.True(float.IsFinite(float.Parse(row![m]!.ToString(), NumberStyles.Float, CultureInfo.InvariantCulture)));
                }
            }
        }
        for (var stage = 0; stage < t.Age.Length; stage++)
        {
            _ = t.PlayerStats[stage]!["damage"]!.ToString();
            _ = t.BulletStats[stage]!["duration"]!.ToString();
        }
        foreach (var skin in t.SkinShop.Values)
        {
            // A skin's level is used as an index, so it must lie within the age table.
            _ = t.Age[skin.level];
        }
        for (var id = 0; id < t.DroneData.listDroneData.Count; id++)
        {
            // Ids must equal positions, because the bullet row below is fetched by drone id.
            Assert.Equal(id, t.DroneData.listDroneData[id].id);
            _ = t.DroneBulletStats[id]!["moveSpeed"]!.ToString();
        }
        for (var id = 0; id < t.GunData.listGunData.Count; id++)
        {
            Assert.Equal(id, t.GunData.listGunData[id].id);
        }
        Assert.Equal(t.DamageUpgrade.Length, t.DamageUpgradeCost.Length);
        Assert.Equal(t.FireRateUpgrade.Length, t.FireRateUpgradeCost.Length);
        Assert.Equal(t.PeopleUpgrade.Length, t.PeopleUpgradeCost.Length);
        Assert.Equal(t.YearUpgrade.Length, t.YearUpgradeCost.Length);
        _ = t.DroneStats.ToJsonString();
    }

    private static byte[] Mutate(Mutation kind, byte[] original, Random rng)
    {
        switch (kind)
        {
            case Mutation.Truncate:
                // The length drawn is always below the full one, so at least one byte is lost, and
                // zero leaves an empty file.
                return original[..rng.Next(original.Length)];
            case Mutation.BitFlip:
            {
                // The original bytes are shared by all cases, so the flips work on a copy.
                var b = (byte[])original.Clone();
                for (var n = rng.Next(1, 5); n > 0; n--)
                {
                    b[rng.Next(b.Length)] ^= (byte)(1 << rng.Next(8));
                }
                return b;
            }
            case Mutation.Empty:
                return [];
            case Mutation.Null:
                return "null"u8.ToArray();
            case Mutation.DeepNesting:
            {
                // The brackets always balance, so depth and misplaced arrays are what is tested,
                // either around the whole document or around one number.
                var depth = rng.Next(1, 300);
                var open = new string('[', depth);
                var close = new string(']', depth);
                var text = Encoding.UTF8.GetString(original);
                return Encoding.UTF8.GetBytes(rng.Next(2) == 0
                    ? open + text + close
                    : ReplaceNumber(text, rng, open + "1" + close));
            }
            case Mutation.HugeNumber:
                return Encoding.UTF8.GetBytes(ReplaceNumber(Encoding.UTF8.GetString(original), rng, HugeNumbers[rng.Next(HugeNumbers.Length)]));
            case Mutation.Bom:
                return [0xEF, 0xBB, 0xBF, .. original];
            case Mutation.InvalidUtf8:
            {
                var b = new List<byte>(original);
                for (var n = rng.Next(1, 4); n > 0; n--)
                {
                    b.InsertRange(rng.Next(b.Count + 1), BadUtf8[rng.Next(BadUtf8.Length)]);
                }
                return [.. b];
            }
            case Mutation.Splice:
            {
                var b = new List<byte>(original);
                var at = rng.Next(b.Count);
                // Cuts the run short at the end of the file: at 10 bytes from the end, a draw of
                // 39 becomes 10.
                var len = Math.Min(rng.Next(1, 40), b.Count - at);
                switch (rng.Next(3))
                {
                    case 0:
                        b.RemoveRange(at, len);
                        break;
                    case 1:
                        b.InsertRange(rng.Next(b.Count + 1), b.GetRange(at, len));
                        break;
                    default:
                        // The bound 11 is the number of characters in the literal and must change
                        // with it.
                        b.Insert(at, (byte)"[]{},:\"-.0e"[rng.Next(11)]);
                        break;
                }
                return [.. b];
            }
            default:
                return Encoding.UTF8.GetBytes(ReplaceNumber(Encoding.UTF8.GetString(original), rng, OtherValues[rng.Next(OtherValues.Length)]));
        }
    }

    /// <summary>
    /// Replaces one randomly chosen number and leaves the rest alone. The match is on plain text,
    /// so digits inside a string or a name can be hit too. A text without numbers comes back
    /// undamaged.
    /// </summary>
    private static string ReplaceNumber(string text, Random rng, string replacement)
    {
        var numbers = NumberToken().Matches(text);
        if (numbers.Count == 0)
        {
            return text;
        }
        var m = numbers[rng.Next(numbers.Count)];
        return string.Concat(text.AsSpan(0, m.Index), replacement, text.AsSpan(m.Index + m.Length));
    }

    /// <summary>
    /// Takes sign, fraction and exponent together, so replacing -1.5e3 leaves no stray tail behind.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberToken();
}

/// <summary>
/// Each derived class needs a seed of its own, since an equal seed would only repeat the same
/// cases.
/// </summary>
public sealed class ConfigFuzzTestsA : ConfigFuzzTests
{
    [Fact]
    public void Damaged_tables_load_or_are_refused_naming_the_file() => DamageAndLoad(20_261_223);
}

public sealed class ConfigFuzzTestsB : ConfigFuzzTests
{
    [Fact]
    public void Damaged_tables_load_or_are_refused_naming_the_file() => DamageAndLoad(20_261_224);
}

public sealed class ConfigFuzzTestsC : ConfigFuzzTests
{
    [Fact]
    public void Damaged_tables_load_or_are_refused_naming_the_file() => DamageAndLoad(20_261_225);
}

public sealed class ConfigFuzzTestsD : ConfigFuzzTests
{
    [Fact]
    public void Damaged_tables_load_or_are_refused_naming_the_file() => DamageAndLoad(20_261_226);
}
