/*
 * Encodes three samples and reads the header fields back at their fixed byte offsets, then checks
 * the conversion of single samples to 16 bits at and beyond full scale.
 */
using System.Buffers.Binary;
using System.Text;
using Marchline.Desktop;

namespace Marchline.Tests.Desktop.Audio;

public sealed class WavEncoderTests
{
    [Fact]
    public void A_wav_file_has_a_mono_16_bit_header_and_every_sample()
    {
        byte[] wav = WavEncoder.Encode([0f, 0.5f, -1f], 22050);

        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the 8 bytes of the tag and the size field itself.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        // Three samples of two bytes each.
        Assert.Equal(6, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        // Samples start at byte 44, so this is the second: 0.5 * 32767 = 16383.5, rounded to
        // 16384.
        Assert.Equal(16384, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)));
        Assert.Equal(-32767, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)));
    }

    [Theory]
    [InlineData(1f, 32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_out_of_range_are_held_at_the_ends(float sample, short expected)
    {
        // The scale is symmetric, so the lowest value is -32767 and not -32768; NaN becomes
        // silence.
        Assert.Equal(expected, WavEncoder.ToPcm16(sample));
    }
}
