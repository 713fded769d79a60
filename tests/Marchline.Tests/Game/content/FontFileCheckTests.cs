/*
 * Feeds whole and damaged copies of the shipped font to FontFileCheck.Problem, which returns null
 * for a good font and a description for a bad one. Each damaged font is built by a function looked
 * up by name, and the matching row of Broken gives a piece of the message it must cause. The last
 * test puts a cut font into a temporary copy of the content and runs the start-up requirement and
 * the content check over it.
 */
using System.Buffers.Binary;
using Marchline.Engine;
using Marchline.Game;

namespace Marchline.Tests.Game.Content;

/// <summary>The font is checked in managed code before the window library's rasteriser, which trusts its offsets, sees it.</summary>
public sealed class FontFileCheckTests : IDisposable
{
    /// <summary>
    /// Read once and shared by all cases, so it must not be written to: damage goes through
    /// Changed, and a range such as [..5000] makes a new array.
    /// </summary>
    private static readonly byte[] Shipped = File.ReadAllBytes(Path.Combine(ShippedContent.Root, FontFileCheck.FONT_FILE));

    /// <summary>
    /// The test runner makes a new instance for each case, so each has its own copy to spoil, and
    /// Dispose removes it.
    /// </summary>
    private readonly string _content = ShippedContent.CopyToTemp();

    public void Dispose() => Directory.Delete(_content, recursive: true);

    // the table directory entry of a tag: its offset in the file
    private static int Entry(byte[] font, string tag)
    {
        // The table count is a big-endian 16-bit number at byte 4. The directory starts at 12 with
        // 16 bytes an entry: the tag, a checksum, the table's offset at +8 and its length at +12.
        // Callers therefore add 8 to reach the offset.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + i * 16;
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == tag)
            {
                return at;
            }
        }
        // A missing tag throws, so a case cannot go on with a font it failed to damage.
        throw new InvalidOperationException(tag);
    }

    private static byte[] Changed(Action<byte[]> change)
    {
        var font = (byte[])Shipped.Clone();
        change(font);
        return font;
    }

    // the damaged fonts are made in the test: a whole font as a case's argument costs the runner seconds to list
    private static readonly Dictionary<string, Func<byte[]>> Damaged = new()
    {
        ["empty"] = () => [],
        ["cut short"] = () => Shipped[..5000],
        ["cut after the directory"] = () => Shipped[..400],
        ["not a font"] = () => "just some text, not a font at all"u8.ToArray(),
        ["PostScript outlines"] = () => Changed(f => "OTTO"u8.CopyTo(f)),
        ["no glyf table"] = () => Changed(f => "xxxx"u8.CopyTo(f.AsSpan(Entry(f, "glyf")))),
        ["a table offset past the end"] = () => Changed(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Entry(f, "loca") + 8), 0x7FFFFFF0)),
        ["head without its magic"] = () => Changed(f => BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(Entry(f, "head") + 8)) + 12), 0)),
        ["no glyphs"] = () => Changed(f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(Entry(f, "maxp") + 8)) + 4), 0)),
        ["more glyphs than loca"] = () => Changed(f => BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(BinaryPrimitives.ReadInt32BigEndian(f.AsSpan(Entry(f, "maxp") + 8)) + 4), 65535)),
        ["zeros"] = () => new byte[Shipped.Length],
    };

    /// <summary>
    /// The names must be keys of Damaged, or the lookup throws. Both cut fonts keep a readable
    /// directory whose tables lie beyond the cut, hence the same message; the plain text and the
    /// zeros are long enough to pass the length test and fail on the header.
    /// </summary>
    public static TheoryData<string, string> Broken() => new()
    {
        { "empty", "too short" },
        { "cut short", "runs past the end of the file" },
        { "cut after the directory", "runs past the end of the file" },
        { "not a font", "not a TrueType font" },
        { "PostScript outlines", "PostScript outlines" },
        { "no glyf table", "no glyf table" },
        { "a table offset past the end", "table loca runs past" },
        { "head without its magic", "head table is damaged" },
        { "no glyphs", "no glyphs" },
        { "more glyphs than loca", "loca table is too short" },
        { "zeros", "not a TrueType font" },
    };

    [Fact]
    public void The_shipped_font_passes()
    {
        Assert.Null(FontFileCheck.Problem(Shipped));
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_damaged_font_is_refused_with_its_problem(string what, string problem)
    {
        string? found = FontFileCheck.Problem(Damaged[what]());

        // The message shows what was found, so a font refused for the wrong reason can be told
        // from one that passed.
        Assert.True(found is not null && found.Contains(problem, StringComparison.Ordinal), $"{what}: {found}");
    }

    [Fact]
    public void A_bad_font_fails_the_check_but_not_the_launch_which_draws_with_the_built_in_font()
    {
        File.WriteAllBytes(Path.Combine(_content, FontFileCheck.FONT_FILE), Shipped[..5000]);
        var resources = new ResourceLibrary(_content);

        // Has no assertion of its own: a throw here would fail the test, which is how the launch
        // is shown to survive the bad font.
        ContentFiles.Require(resources);
        var report = ContentCheck.Run(resources);

        Assert.False(report.Ok);
        Assert.Contains(report.Lines, l => l.StartsWith($"{ContentCheck.FAIL} {FontFileCheck.FONT_FILE}: ", StringComparison.Ordinal));
    }
}
