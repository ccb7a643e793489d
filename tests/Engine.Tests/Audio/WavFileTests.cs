/*
 * Feeds hand-built WAV bytes to the reader and checks the mono samples that come out, or the
 * exception for input it refuses. Wave assembles a minimal file from the given header fields
 * without checking them, so the same helper makes both good and unreadable files. One test goes
 * through the writer instead and compares the result with the source clip.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public sealed class WavFileTests
{
    [Theory]
    [InlineData(1, 8, new[] { 0x80, 0xC0, 0x80, 0x40 }, new[] { 0.25f, -0.25f })]
    [InlineData(1, 16, new[] { 0x00, 0x40, 0x00, 0x40, 0x00, 0xC0, 0x00, 0x00 }, new[] { 0.5f, -0.25f })]
    [InlineData(1, 24, new[] { 0x00, 0x00, 0x40, 0x00, 0x00, 0x40, 0x00, 0x00, 0xC0, 0x00, 0x00, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(3, 32, new[] { 0x00, 0x00, 0x80, 0x3F, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0xC0, 0x7F, 0x00, 0x00, 0x00, 0xBF }, new[] { 0.5f, -0.25f })]
    public void SamplesOfEveryWidth_AreMixedToOneChannel(int format, int bits, int[] stereoData, float[] expected)
    {
        // The two channels alternate in the data, so each case holds two frames, and each expected
        // value is the mean of one left and one right sample.
        var clip = WavFile.Read(Wave(format, bits, 2, 22050, [.. stereoData.Select(static b => (byte)b)]), "s");

        Assert.Equal((22050, expected.Length), (clip.Frequency, clip.Samples));
        Assert.All(expected.Zip(clip.GetData()), p => Assert.Equal(p.First, p.Second, 1e-6f));
    }

    [Fact]
    public void AWrittenClip_ReadsBackWithinOneStep()
    {
        // Includes both ends of the range, where scaling to whole numbers could overflow.
        var clip = AudioClip.Create("c", [0f, 0.5f, -1f, 1f], 11025);

        var read = WavFile.Read(WavFile.Write(clip), "c");

        Assert.Equal(11025, read.Frequency);
        Assert.All(clip.GetData().Zip(read.GetData()), p => Assert.Equal(p.First, p.Second, 1e-4f));
    }

    /// <summary>
    /// Each case spoils a single field and leaves the others readable, so the message must name
    /// that very field.
    /// </summary>
    [Theory]
    [InlineData(2, 16, 1, 8000, "format 2")]
    [InlineData(1, 12, 1, 8000, "12 bits")]
    [InlineData(1, 16, 0, 8000, "0 channels")]
    [InlineData(1, 16, 1, 0, "at 0 Hz")]
    public void SoundsItCannotRead_AreRefused(int format, int bits, int channels, int rate, string reason) =>
        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => WavFile.Read(Wave(format, bits, channels, rate, [0, 0]), "s")).Message, StringComparison.Ordinal);

    [Fact]
    public void AChunkPastTheEnd_IsRefused()
    {
        var data = Wave(1, 16, 1, 8000, [0, 0]);
        // Offset 40 holds the size of the data chunk: it now claims 1000 bytes where 2 follow.
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), 1000);

        Assert.Throws<InvalidDataException>(() => WavFile.Read(data, "s"));
    }

    /// <summary>
    /// Writes a 44-byte header followed by the samples. Bytes 28 to 33, the byte rate and frame
    /// size, stay zero, so the reader has to manage with channels and bits.
    /// </summary>
    private static byte[] Wave(int format, int bits, int channels, int rate, byte[] samples)
    {
        var data = new byte[44 + samples.Length];
        var s = data.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: with 2 bytes of samples it is 46 - 8 =
        // 38.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], data.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length);
        samples.CopyTo(s[44..]);
        return data;
    }
}
