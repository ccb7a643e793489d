/*
 * Converts between the bytes of a WAVE file and an AudioClip, keeping no state between calls. Read
 * walks the chunks, noting the format fields and the sample bytes, and judges them only after the
 * walk, so the two chunks may come in either order. It then averages each frame's channels, using
 * Sample to turn each stored value into a float, and AudioClip.Create clamps the result to -1 to
 * 1. Write lays out a fixed header and then the samples.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// RIFF WAVE sound files. Reading takes PCM of 8, 16, 24 or 32 bits or 32-bit float, with any number of channels
/// mixed down to the clip's one; writing gives 16-bit mono PCM.
/// </summary>
/// <remarks>Safe from any thread.</remarks>
public static class WavFile
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;
    private const int MaxChannels = 32;
    private const int MaxSampleRate = 768000;

    /// <exception cref="InvalidDataException">The data is not a WAVE file of a kind this reads.</exception>
    public static AudioClip Read(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("It is not a RIFF WAVE file.");
        }

        // -1 marks that no format chunk was seen; a 16-bit field read from the file can't produce
        // it.
        int format = -1, channels = 0, rate = 0, bits = 0;
        var samples = ReadOnlySpan<byte>.Empty;
        var hasData = false;
        var at = 12;
        // Fewer than 8 bytes left can't hold a chunk header and are ignored. An odd last chunk
        // without its padding byte leaves -1 here, which also ends the loop.
        while (data.Length - at >= 8)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(at + 4, 4));
            var start = at + 8;
            // Compared unsigned, before the casts to int: a size such as 0xFFFFFFFF would
            // otherwise turn negative and move the walk backwards.
            if (size > (uint)(data.Length - start))
            {
                throw new InvalidDataException("A chunk runs past the end of the file.");
            }

            var body = data.Slice(start, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16)
                {
                    throw new InvalidDataException("The format chunk is too short.");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);

                // The extensible form names its real format in the first two bytes of its sub-format.
                if (format == ExtensibleFormat && body.Length >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                samples = body;
                hasData = true;
            }

            // Chunks of odd size are padded to an even one.
            at = start + (int)size + (int)(size & 1);
        }

        if (format == -1 || !hasData)
        {
            throw new InvalidDataException("The file has no format or no data chunk.");
        }

        if (!(format == PcmFormat && bits is 8 or 16 or 24 or 32) && !(format == FloatFormat && bits == 32))
        {
            throw new InvalidDataException($"Samples of format {format} with {bits} bits cannot be read; PCM of 8, 16, 24 or 32 bits and 32-bit float can.");
        }

        // The rate was read as signed, so one above int.MaxValue is negative and fails here. At
        // least one channel keeps the divisions below from dividing by zero.
        if (channels is < 1 or > MaxChannels || rate is < 1 or > MaxSampleRate)
        {
            throw new InvalidDataException($"{channels} channels at {rate} Hz is no sound this reads.");
        }

        var width = bits / 8;
        // Integer division drops an incomplete last frame: 16-bit stereo takes 4 bytes a frame, so
        // 10 bytes give 2 frames.
        var frames = samples.Length / (width * channels);
        var mono = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                sum += Sample(samples.Slice(((f * channels) + c) * width, width), format);
            }

            mono[f] = sum / channels;
        }

        return AudioClip.Create(name, mono, rate);
    }

    /// <summary>The clip as a 16-bit mono PCM file.</summary>
    public static byte[] Write(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = clip.Data;
        // 44 is 12 bytes of RIFF header, 24 of format chunk and 8 of data chunk header.
        var data = new byte[44 + (samples.Length * 2)];
        var span = data.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], data.Length - 8);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], PcmFormat);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.Frequency);
        // Bytes per second: 44100 Hz at 2 bytes a frame gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.Frequency * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(samples[i] * short.MaxValue));
        }

        return data;
    }

    private static float Sample(ReadOnlySpan<byte> bytes, int format)
    {
        if (format == FloatFormat)
        {
            var value = BinaryPrimitives.ReadSingleLittleEndian(bytes);
            // A NaN would spoil the whole frame's sum and pass through the clip's clamp, so
            // non-finite values become silence.
            return float.IsFinite(value) ? value : 0f;
        }

        // The 24-bit case fills the top three bytes of an int, then shifts back to extend the
        // sign: FF FF FF becomes -1, not 16777215.
        return bytes.Length switch
        {
            // 8-bit samples alone are unsigned.
            1 => (bytes[0] - 128) / 128f,
            2 => BinaryPrimitives.ReadInt16LittleEndian(bytes) / 32768f,
            3 => ((bytes[2] << 24 | bytes[1] << 16 | bytes[0] << 8) >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(bytes) / 2147483648f,
        };
    }
}
