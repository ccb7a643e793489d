/*
 * Turns a local file into frames held in memory plus a length and a frame rate. Load picks the
 * format from the file's first bytes, not its extension: an image, an MP4 whose duration
 * Mp4Duration digs out of its nested boxes, or else JSON text. Each route passes through Still,
 * which refuses an unusable duration, before a source is handed back. The player then calls
 * FrameAt to turn its clock into an index into Frames.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// What the stand-in player can play from a local file: the frames and the length. A JSON description names a frame
/// sequence or a still image and its duration; a PNG or JPEG file is a still image; an MP4 or QuickTime file plays for
/// the duration its header declares, showing the poster image beside it ("clip.mp4.png") or a grey card.
/// </summary>
internal sealed class VideoSource
{
    private VideoSource(Texture2D[] frames, double length, double frameRate)
    {
        Frames = frames;
        Length = length;
        FrameRate = frameRate;
    }

    public Texture2D[] Frames { get; }

    public double Length { get; }

    /// <summary>
    /// Zero marks a still image, for which FrameAt answers 0 at any time.
    /// </summary>
    public double FrameRate { get; }

    /// <summary>
    /// At 10 frames a second, 0.25 s gives index 2. The clamp matters at the very end: 3 frames at
    /// that rate last 0.3 s, which would give index 3, so the last frame is held.
    /// </summary>
    public int FrameAt(double time) => FrameRate <= 0 ? 0 : Math.Clamp((int)(time * FrameRate), 0, Frames.Length - 1);

    /// <summary>Loads a file; a fault in it is an <see cref="InvalidDataException"/> or an I/O error with the reason.</summary>
    public static VideoSource Load(string path, double stillImageDuration)
    {
        var head = new byte[12];
        int read;
        using (var stream = File.OpenRead(path))
        {
            // A file shorter than 12 bytes is no error here; the count tells the checks below how
            // much of the buffer is real.
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        if (IsImage(head, read))
        {
            return Still(Texture2D.LoadFromFile(path), stillImageDuration);
        }

        // An MP4 opens with a box whose first four bytes are its size and the next four its type.
        if (read >= 8 && Encoding.ASCII.GetString(head, 4, 4) == "ftyp")
        {
            var length = Mp4Duration(path) ?? throw new InvalidDataException($"\"{path}\" declares no duration in its header.");
            var poster = path + ".png";
            return Still(File.Exists(poster) ? Texture2D.LoadFromFile(poster) : Card(), length);
        }

        // The test below looks at the first character only, so a byte order mark or leading blanks
        // must go first.
        var text = File.ReadAllText(path).TrimStart('\uFEFF', ' ', '\t', '\r', '\n');
        if (text.StartsWith('{'))
        {
            return FromDescription(path, text);
        }

        throw new InvalidDataException($"\"{path}\" is not a frame-sequence description, a PNG or JPEG image, or an MP4 file.");
    }

    private static VideoSource Still(Texture2D frame, double duration)
    {
        // Written as a negation so that NaN is refused too; a plain "duration <= 0" would let it
        // through.
        if (!(duration > 0) || double.IsInfinity(duration))
        {
            throw new InvalidDataException($"A video needs a positive duration, not {duration}.");
        }

        return new VideoSource([frame], duration, 0);
    }

    // {"duration": 3, "frameRate": 10, "frames": ["f0.png", ...]} or {"duration": 3, "image": "still.png"}; the files sit
    // in the description's folder or below it, so a downloaded description cannot reach elsewhere on the disk.
    private static VideoSource FromDescription(string path, string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // Zero stands for a missing or non-numeric duration. An image is then refused by Still,
        // while a frame list may still get its length from the rate.
        var duration = root.TryGetProperty("duration", out var d) && d.ValueKind == JsonValueKind.Number ? d.GetDouble() : 0;
        if (root.TryGetProperty("image", out var image) && image.ValueKind == JsonValueKind.String)
        {
            return Still(Texture2D.LoadFromFile(Inside(folder, image.GetString()!)), duration);
        }

        if (!root.TryGetProperty("frames", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            throw new InvalidDataException($"\"{path}\" names neither \"frames\" nor an \"image\".");
        }

        // ToArray loads the frames here, so one bad entry fails the whole description instead of
        // surfacing during playback.
        var frames = list.EnumerateArray().Select(f => f.ValueKind == JsonValueKind.String
            ? Texture2D.LoadFromFile(Inside(folder, f.GetString()!))
            : throw new InvalidDataException($"\"{path}\" lists a frame that is no file name: {f.GetRawText()}")).ToArray();
        var rate = root.TryGetProperty("frameRate", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetDouble() : 0;
        // Either value can supply the other: 30 frames at rate 10 last 3 s, and 30 frames over 3 s
        // give rate 10. When both are given they are kept as they are, and with neither the
        // duration stays 0 and is refused below.
        if (duration <= 0 && rate > 0)
        {
            duration = frames.Length / rate;
        }

        if (rate <= 0 && duration > 0)
        {
            rate = frames.Length / duration;
        }

        // Called for its duration check; the one-frame source it builds only lends its length.
        var source = Still(frames[0], duration);
        return new VideoSource(frames, source.Length, rate);
    }

    /// <summary>
    /// Throws unless the name resolves to something below the folder; the folder itself is refused
    /// as well.
    /// </summary>
    private static string Inside(string folder, string relative) =>
        PathGuard.Inside(folder, relative) is { } full && !PathGuard.SameFolder(full, folder)
            ? full
            : throw new InvalidDataException($"The frame \"{relative}\" lies outside the video's folder.");

    private static bool IsImage(byte[] head, int read) =>
        (read >= 8 && head[0] == 0x89 && head[1] == (byte)'P' && head[2] == (byte)'N' && head[3] == (byte)'G') ||
        (read >= 3 && head[0] == 0xFF && head[1] == 0xD8 && head[2] == 0xFF);

    private static Texture2D Card()
    {
        var card = new Texture2D(16, 16) { Name = "VideoCard" };
        var pixels = new Color[16 * 16];
        Array.Fill(pixels, new Color(0.2f, 0.2f, 0.22f));
        card.SetPixels(pixels);
        card.Apply();
        return card;
    }

    /// <summary>The movie header's duration in seconds: top-level "moov", then its "mvhd".</summary>
    internal static double? Mp4Duration(string path)
    {
        using var stream = File.OpenRead(path);
        // FindBox does not descend into boxes, so each level takes its own search, the second
        // limited to the body of the first.
        var moov = FindBox(stream, 0, stream.Length, "moov");
        if (moov is not { } m)
        {
            return null;
        }

        var mvhd = FindBox(stream, m.Start, m.End, "mvhd");
        if (mvhd is not { } h)
        {
            return null;
        }

        stream.Position = h.Start;
        // Version 1 needs 32 bytes and version 0 needs 20. Capping at the box's own size keeps a
        // short box from being read on into its neighbour.
        var body = new byte[Math.Min(32, h.End - h.Start)];
        if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length || body.Length < 20)
        {
            return null;
        }

        var version = body[0];
        uint timescale;
        ulong duration;
        // Version 1 stores two timestamps and the duration in 64 bits, so after 4 bytes of version
        // and flags the timescale sits at 4 + 8 + 8 = 20, against 4 + 4 + 4 = 12 in the other
        // layout.
        if (version == 1)
        {
            if (body.Length < 32)
            {
                return null;
            }

            timescale = BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(20));
            duration = BinaryPrimitives.ReadUInt64BigEndian(body.AsSpan(24));
        }
        else
        {
            timescale = BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(12));
            duration = BinaryPrimitives.ReadUInt32BigEndian(body.AsSpan(16));
        }

        // Duration counts timescale units: 1500 at 600 a second is 2.5 s.
        return timescale == 0 ? null : duration / (double)timescale;
    }

    /// <summary>
    /// Scans sibling boxes from start to end and returns the range of the first match's body,
    /// without its header, or null when none matches or a header is malformed.
    /// </summary>
    private static (long Start, long End)? FindBox(Stream stream, long start, long end, string type)
    {
        var header = new byte[16];
        var at = start;
        while (at + 8 <= end)
        {
            stream.Position = at;
            if (stream.ReadAtLeast(header, 8, throwOnEndOfStream: false) < 8)
            {
                return null;
            }

            long size = BinaryPrimitives.ReadUInt32BigEndian(header);
            var name = Encoding.ASCII.GetString(header, 4, 4);
            var bodyStart = at + 8;
            // Size 1 means the real size follows the type as 64 bits, making the header 16 bytes
            // long.
            if (size == 1)
            {
                if (stream.ReadAtLeast(header.AsSpan(8, 8), 8, throwOnEndOfStream: false) < 8)
                {
                    return null;
                }

                size = (long)BinaryPrimitives.ReadUInt64BigEndian(header.AsSpan(8));
                bodyStart = at + 16;
            }
            else if (size == 0)
            {
                // Size 0 means the box runs to the end of the enclosing range.
                size = end - at;
            }

            // A size smaller than the box's own header, such as 4, is refused, as the scan steps
            // forward by this value.
            if (size < bodyStart - at || at + size > end)
            {
                return null;
            }

            if (name == type)
            {
                return (bodyStart, at + size);
            }

            at += size;
        }

        return null;
    }
}
