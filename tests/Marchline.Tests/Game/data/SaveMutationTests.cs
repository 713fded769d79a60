/*
 * Stress-tests loading with many randomly damaged saves. `MutateAndLoad` builds one good save and
 * one good backup, then for each case empties the directory, writes a mutated save, adds the
 * backup on odd cases, relaunches, and checks model and files against the reported result.
 * `Mutate` picks one of eleven kinds of damage by case number and draws its details from a seeded
 * generator. The derived classes supply only the seed. A mutation may happen to leave a valid
 * save, so a normal load is also an accepted outcome.
 */
using System.Text;
using Marchline.Game;

namespace Marchline.Tests.Game.Data;

/// <summary>
/// Ten thousand damaged variants of a real save, each loaded as a new run would: none may throw, each ends
/// with a whole profile, and each rejected file is kept aside byte for byte. The cases are shared out over
/// four seeds in four classes, so that they run side by side.
/// </summary>
public abstract class SaveMutationTests : IDisposable
{
    protected const int CASES = 2_500;
    /// <summary>
    /// Differs from the mutated save's 4,321 and a new profile's 100, so the gold shows where a
    /// profile came from.
    /// </summary>
    private const int BACKUP_GOLD = 31_337;

    /// <summary>
    /// Some entries are valid JSON but out of range, others are not JSON numbers at all. Whether
    /// one is refused depends on the member it lands in: 2147483648 is one past the int limit, but
    /// Timeoff already holds larger values.
    /// </summary>
    private static readonly string[] HugeNumbers =
    [
        "99999999999999999999", "-99999999999999999999", "2147483648", "-2147483649", "1e400", "-1e309", "1.5",
        "1E2", "123456789012345678901234567890123456789", "0x10", "-", "+1", "01", "NaN", "Infinity",
    ];

    private static readonly byte[][] BadUtf8 =
    [
        [0xFF], [0xFE], [0x80], [0xC0, 0x80], [0xC3], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xF8, 0x88, 0x80, 0x80, 0x80],
    ];

    /// <summary>
    /// Some of these suit some members, such as true for a switch or [] for a list, so a save with
    /// one of them can still load.
    /// </summary>
    private static readonly string[] Replacements = ["null", "[]", "{}", "\"x\"", "true", "0", "-1", "[null]", "{\"a\":1}"];

    private readonly SaveFixture _fixture = new();

    public void Dispose()
    {
        _fixture.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary><see cref="CASES"/> damaged variants, chosen by <paramref name="seed"/>.</summary>
    protected void MutateAndLoad(int seed)
    {
        // 180 guns put 609 characters of digits and commas in one list, so a good share of the
        // random positions falls inside an array.
        byte[] good = Encoding.UTF8.GetBytes(PlayedSave(4_321, 180));
        byte[] backup = Encoding.UTF8.GetBytes(PlayedSave(BACKUP_GOLD, 3));
        // One generator serves all cases in turn. A failing case is repeated by running its seed
        // from the start, and adding or removing a draw in `Mutate` changes the cases that follow.
        var random = new Random(seed);
        var outcomes = new Dictionary<SafeLoadResult, int>();

        for (int i = 0; i < CASES; i++)
        {
            // The kind repeats every 11 cases and the backup every 2, so each kind is met both
            // with and without a backup within 22 cases. Case 13, for instance, is kind 2 with a
            // backup.
            byte[] mutated = Mutate(good, i % 11, random);
            bool withBackup = i % 2 == 1;
            // Files set aside or restored in the previous case would otherwise be counted in this
            // one.
            Clear();
            File.WriteAllBytes(_fixture.SavePath, mutated);
            if (withBackup)
            {
                File.WriteAllBytes(_fixture.BackupPath, backup);
            }

            DataGameModel model = _fixture.Relaunch();

            SafeLoadResult result = DataGameSave.LastLoadResult;
            outcomes[result] = outcomes.GetValueOrDefault(result) + 1;
            string context = $"case {i}, kind {i % 11}, {result}";
            AssertWhole(model, context);
            string[] aside = _fixture.SetAside();
            switch (result)
            {
                // A save that loads must stay on disk exactly as it was, with nothing set aside.
                case SafeLoadResult.Loaded:
                    Assert.True(aside.Length == 0, context);
                    Assert.Equal(mutated, File.ReadAllBytes(_fixture.SavePath));
                    break;
                // The rejected bytes are kept aside, and the backup's bytes now stand in the
                // save's place.
                case SafeLoadResult.RestoredFromBackup:
                    Assert.True(withBackup, context);
                    Assert.Equal(BACKUP_GOLD, model.playerStatsBaseSave.gold);
                    Assert.Equal(mutated, File.ReadAllBytes(Assert.Single(aside)));
                    Assert.Equal(backup, File.ReadAllBytes(_fixture.SavePath));
                    break;
                // The backup is always good here, so a new profile may start only when there was
                // none.
                case SafeLoadResult.Damaged:
                    Assert.False(withBackup, context);
                    Assert.Equal(100, model.playerStatsBaseSave.gold);
                    Assert.Equal(mutated, File.ReadAllBytes(Assert.Single(aside)));
                    break;
                // Missing would end up here: a file was written before each launch, so no case may
                // pass for a first launch.
                default:
                    Assert.Fail(context);
                    break;
            }
        }

        // The mutations reach every path, not only the easy one.
        Assert.True(outcomes.GetValueOrDefault(SafeLoadResult.Damaged) > CASES / 5);
        Assert.True(outcomes.GetValueOrDefault(SafeLoadResult.RestoredFromBackup) > CASES / 5);
        Assert.True(outcomes.GetValueOrDefault(SafeLoadResult.Loaded) > 0);
    }

    /// <summary>
    /// The strings must contain no colon, comma, bracket or brace, because the mutations search the
    /// JSON for these without regard to quotes. timeAFK must stay 0, the text that the nesting
    /// mutation replaces.
    /// </summary>
    private static string PlayedSave(int gold, int guns)
    {
        var model = new DataGameModel { playFabToken = "AB(D)F^H!J+L&N*P_R%T", playFabLoginCustomID = "id é" };
        PlayerBaseStatsSave stats = model.playerStatsBaseSave;
        stats.gold = gold;
        stats.currentLevel = 23;
        stats.currentDrone = 1;
        stats.listOwnedSkin.AddRange([0, 1, 2, 3]);
        stats.listOwnedDrone.AddRange([0, 1]);
        for (int i = 0; i < guns; i++)
        {
            stats.listOwnedGun.Add(i);
        }
        model.playerLevelUpgradeSave = new PlayerLevelStatsUpgradeSave(2, 3, 4, 5);
        model.lastLogin = new DateLogin { dayLogin = 14, monthLogin = 3, yearLogin = 2026, Timeoff = 638_775_000_000 };
        return DataGameJson.Serialize(model);
    }

    private static byte[] Mutate(byte[] good, int kind, Random random)
    {
        // A copy, because the same good bytes are the starting point of every case.
        var bytes = new List<byte>(good);
        switch (kind)
        {
            // The length drawn is always below the full one, so at least one byte is lost, and the
            // result may be empty.
            case 0: // truncated
                return good[..random.Next(good.Length)];
            // One to three flips. Two may hit the same bit and cancel out, or one may turn a digit
            // into another, and the save then still loads.
            case 1: // a few flipped bits
                for (int n = random.Next(1, 4); n > 0; n--)
                {
                    int at = random.Next(bytes.Count);
                    bytes[at] ^= (byte)(1 << random.Next(8));
                }
                return [.. bytes];
            case 2:
                return random.Next(2) == 0 ? [] : Encoding.UTF8.GetBytes(new string(' ', random.Next(1, 9)));
            case 3:
                return Encoding.UTF8.GetBytes(random.Next(3) switch { 0 => "null", 1 => " null\n", _ => "\uFEFFnull" });
            case 4: // deep nesting, inside a member or around the whole
            {
                // Depths run up to 99,999, where a reader that recurses without a limit can
                // exhaust the stack, and .NET cannot catch that: the whole test process would end.
                int depth = random.Next(2) == 0 ? random.Next(10, 200) : random.Next(200, 100_000);
                string open = random.Next(2) == 0 ? new string('[', depth) : string.Concat(Enumerable.Repeat("{\"a\":", depth));
                // Closing as many levels as were opened keeps the JSON balanced. At depth 2 the
                // member's value becomes [[0]] or {"a":{"a":0}}, so the save is not refused merely
                // for unclosed brackets.
                string close = open[0] == '[' ? new string(']', depth) : new string('}', depth);
                string text = Encoding.UTF8.GetString(good);
                return Encoding.UTF8.GetBytes(random.Next(2) == 0
                    ? open + text + close
                    : text.Replace("\"timeAFK\":0", "\"timeAFK\":" + open + "0" + close, StringComparison.Ordinal));
            }
            case 5: // a number replaced by one out of range or of another form
            {
                string text = Encoding.UTF8.GetString(good);
                int at = RandomNumberStart(text, random);
                int end = at;
                // Digits and a minus sign are enough to find the end, since the saved numbers are
                // plain integers. With 1e400 drawn, "gold":4321 becomes "gold":1e400.
                while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '-'))
                {
                    end++;
                }
                return Encoding.UTF8.GetBytes(text[..at] + HugeNumbers[random.Next(HugeNumbers.Length)] + text[end..]);
            }
            case 6: // byte-order marks, leading, doubled or inside
            {
                byte[] bom = [0xEF, 0xBB, 0xBF];
                // 0 puts one mark in front, which loading accepts; 1 puts two in front; 2 puts one
                // at a random place, which may also be the front.
                int where = random.Next(3);
                int at = where == 2 ? random.Next(bytes.Count) : 0;
                bytes.InsertRange(at, where == 1 ? [.. bom, .. bom] : bom);
                return [.. bytes];
            }
            case 7: // invalid UTF-8 put in or over the text
            {
                byte[] bad = BadUtf8[random.Next(BadUtf8.Length)];
                // The upper bound is exclusive, so the + 1 lets the bytes also be appended at the
                // very end.
                int at = random.Next(bytes.Count + 1);
                // Half the draws overwrite as many bytes as they add, if that many remain; the
                // others only insert, and the text grows.
                if (random.Next(2) == 0 && at + bad.Length <= bytes.Count)
                {
                    bytes.RemoveRange(at, bad.Length);
                }
                bytes.InsertRange(at, bad);
                return [.. bytes];
            }
            case 8: // random bytes over the text
                for (int n = random.Next(1, 6); n > 0; n--)
                {
                    bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                }
                return [.. bytes];
            case 9: // a stretch deleted or repeated
            {
                int at = random.Next(bytes.Count);
                // Between 1 and 64 bytes, but never past the end: with 10 bytes left the length is
                // 1 to 10.
                int length = random.Next(1, Math.Min(64, bytes.Count - at) + 1);
                if (random.Next(2) == 0)
                {
                    bytes.RemoveRange(at, length);
                }
                else
                {
                    bytes.InsertRange(at, bytes.GetRange(at, length));
                }
                return [.. bytes];
            }
            default: // a value of the wrong kind
            {
                string text = Encoding.UTF8.GetString(good);
                int colon = RandomIndexOf(text, ':', random);
                int end = colon + 1;
                int nesting = 0;
                // Finds where the value ends: at the first comma or closing brace outside any
                // nesting. In "listOwnedSkin":[0,1,2,3], the inner commas are passed over because
                // nesting is 1 there, and the scan stops at the comma after the bracket.
                while (end < text.Length && (nesting > 0 || (text[end] != ',' && text[end] != '}')))
                {
                    nesting += text[end] is '[' or '{' ? 1 : text[end] is ']' or '}' ? -1 : 0;
                    end++;
                }
                return Encoding.UTF8.GetBytes(text[..(colon + 1)] + Replacements[random.Next(Replacements.Length)] + text[end..]);
            }
        }
    }

    /// <summary>
    /// Draws colons until one is followed by a digit or a minus sign. The loop ends only because
    /// the save has number members; text without any would keep it running for ever.
    /// </summary>
    private static int RandomNumberStart(string text, Random random)
    {
        while (true)
        {
            int colon = RandomIndexOf(text, ':', random);
            if (char.IsAsciiDigit(text[colon + 1]) || text[colon + 1] == '-')
            {
                return colon + 1;
            }
        }
    }

    /// <summary>
    /// Searches from a random position and wraps round to the first match. Matches after a long gap
    /// are likelier: the colon of musicVolume, which follows the long gun list, comes up more often
    /// than others. The result is -1 if the character is absent, which callers do not expect.
    /// </summary>
    private static int RandomIndexOf(string text, char c, Random random)
    {
        int from = random.Next(text.Length);
        int at = text.IndexOf(c, from);
        return at >= 0 ? at : text.IndexOf(c, StringComparison.Ordinal);
    }

    private static void AssertWhole(DataGameModel model, string context)
    {
        Assert.True(model is { playerLevelUpgradeSave: not null, playerStatsBaseSave: not null, lastLogin: not null }, context);
        PlayerBaseStatsSave stats = model.playerStatsBaseSave;
        Assert.True(stats is { listOwnedSkin: not null, listOwnedDrone: not null, listOwnedGun: not null }, context);
        // The model must survive being written, parsed and written again with identical text, so
        // whatever was loaded can also be saved and read back.
        Assert.Equal(DataGameJson.Serialize(model), DataGameJson.Serialize(DataGameJson.Parse(Encoding.UTF8.GetBytes(DataGameJson.Serialize(model)))!));
    }

    /// <summary>
    /// Deletes only files directly in the directory, which is where the save, its backup and the
    /// files set aside lie.
    /// </summary>
    private void Clear()
    {
        foreach (string file in Directory.GetFiles(_fixture.Directory))
        {
            File.Delete(file);
        }
    }
}

/// <summary>
/// Each derived class needs a seed of its own; a repeated one would run the same 2,500 cases again
/// and add no coverage.
/// </summary>
public sealed class SaveMutationTestsA : SaveMutationTests
{
    [Fact]
    public void Mutated_saves_load_as_a_whole_profile_and_are_kept_aside() => MutateAndLoad(20_260_314);
}

public sealed class SaveMutationTestsB : SaveMutationTests
{
    [Fact]
    public void Mutated_saves_load_as_a_whole_profile_and_are_kept_aside() => MutateAndLoad(20_260_315);
}

public sealed class SaveMutationTestsC : SaveMutationTests
{
    [Fact]
    public void Mutated_saves_load_as_a_whole_profile_and_are_kept_aside() => MutateAndLoad(20_260_316);
}

public sealed class SaveMutationTestsD : SaveMutationTests
{
    [Fact]
    public void Mutated_saves_load_as_a_whole_profile_and_are_kept_aside() => MutateAndLoad(20_260_317);
}
