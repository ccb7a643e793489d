/*
 * Checks VideoPlayer against small media files written on the fly into the engine's package assets
 * folder. Player makes a player whose notifications are appended to events as words, so a test can
 * assert their exact order. Sequence, Png and Mp4 create the inputs, and Steps advances the engine
 * in tenths of a second. The first step after a Url is set prepares and starts the video at time
 * 0, which is why step counts are often written as 1 plus the playing frames.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Video;

public sealed class VideoPlayerTests : IDisposable
{
    private const double Frame = 0.1;

    private readonly TestEngine host = new();
    private readonly List<string> events = [];
    private readonly string folder;

    public VideoPlayerTests()
    {
        // Relative urls resolve against this folder, and it must exist before a helper writes into
        // it.
        folder = host.Engine.Folders.PackageAssetsPath;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFrameSequence_PlaysIntoTheTexture_AndRaisesItsEventsInOrder()
    {
        var path = Sequence("clip.json", duration: 1, Color.Red, Color.Green);
        var target = new Texture2D(4, 4);
        var player = Player(target);

        player.Url = path;
        host.Step(Frame);
        Assert.Equal(["prepared", "started"], events);
        Assert.Equal(Color.Red, target.GetPixel(1, 1));

        // Time is now 0.6 of 1 second, past the halfway point where the second of the two images
        // takes over.
        Steps(6);
        Assert.Equal(Color.Green, target.GetPixel(3, 3));
        Assert.True(player.IsPlaying);

        // Eleven playing steps overshoot the 1 second length, yet Time must stop at exactly 1.0.
        Steps(5);
        Assert.Equal(["prepared", "started", "loop point", "finished"], events);
        Assert.False(player.IsPlaying);
        Assert.Equal(1.0, player.Time);
    }

    [Fact]
    public void ALoopingVideo_ReachesItsLoopPointEveryLength_AndNeverFinishes()
    {
        var player = Player(null);
        player.IsLooping = true;
        player.Url = Sequence("loop.json", duration: 0.5, Color.Blue);

        // One step prepares, then 11 steps make 1.1 seconds: two full lengths of 0.5 and a
        // remainder of 0.1, which Time must carry over.
        Steps(1 + 11);

        Assert.Equal(["prepared", "started", "loop point", "loop point"], events);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.1, player.Time, 6);
    }

    [Fact]
    public void AStillImage_PlaysForThePlayersStillDuration()
    {
        var player = Player(null);
        player.StillImageDuration = 0.3;
        player.Url = Png("still.png", Color.Blue);

        // One step prepares and three of 0.1 seconds use up the 0.3 second duration.
        Steps(1 + 3);

        Assert.Equal(["prepared", "started", "loop point", "finished"], events);
        Assert.Equal(Color.Blue, player.Texture!.GetPixel(0, 0));
    }

    /// <summary>
    /// Length is duration divided by timescale: 1200 / 600 is 2 seconds and 2500 / 1000 is 2.5.
    /// Version 1 stores a 64-bit duration, version 0 a 32-bit one. The file holds no picture data,
    /// so the length can only come from the header.
    /// </summary>
    [Theory]
    [InlineData(0, 600u, 1200UL, 2.0)]
    [InlineData(1, 1000u, 2500UL, 2.5)]
    public void An_MP4_file_plays_for_the_duration_its_header_declares(byte version, uint timescale, ulong duration, double seconds)
    {
        var path = Path.Combine(folder, "ad.mp4");
        File.WriteAllBytes(path, Mp4(version, timescale, duration));
        var player = Player(null);

        player.Url = path;
        host.Step(Frame);

        Assert.Equal(seconds, player.Length, 6);
        Assert.Equal(["prepared", "started"], events);
    }

    [Fact]
    public void ARelativePath_IsReadFromThePackageAssets_AndAFileAddressWorksToo()
    {
        Sequence("relative.json", duration: 1, Color.Red);
        var player = Player(null);

        player.Url = "relative.json";
        host.Step(Frame);
        // The same file under a different address counts as a new video, so it is prepared and
        // started again while the first is still playing.
        player.Url = new Uri(Path.Combine(folder, "relative.json")).AbsoluteUri;
        host.Step(Frame);

        Assert.Equal(["prepared", "started", "prepared", "started"], events);
    }

    /// <summary>
    /// The cases cover an absent file, a web address, unknown content, an image path climbing out
    /// of the folder, a frame reached through a link that leads outside, and a frame entry that is
    /// not a string. The files are all written for every case; url picks the one under test.
    /// </summary>
    [Theory]
    [InlineData("missing.json")]
    [InlineData("http://example.com/ad.mp4")]
    [InlineData("garbage.bin")]
    [InlineData("escape.json")]
    [InlineData("linked.json")]
    [InlineData("numbers.json")]
    public void AFileThatCannotBePlayed_ReportsAnError_AndNeverStarts(string url)
    {
        File.WriteAllText(Path.Combine(folder, "garbage.bin"), "not a video");
        File.WriteAllText(Path.Combine(folder, "escape.json"), """{"duration":1,"image":"../outside.png"}""");
        File.WriteAllText(Path.Combine(folder, "numbers.json"), """{"duration":1,"frames":[1]}""");
        var outside = Path.Combine(host.Root, "outside");
        Directory.CreateDirectory(outside);
        // The linked image is a valid PNG, so only its location outside the folder can be the
        // reason for refusing it.
        File.Copy(Png("f.png", Color.Red), Path.Combine(outside, "f.png"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), outside);
        File.WriteAllText(Path.Combine(folder, "linked.json"), """{"duration":1,"frames":["link/f.png"]}""");
        var player = Player(null);

        player.Url = url;
        // Three steps show that the error is reported once rather than on each frame.
        Steps(3);

        Assert.Equal(["error"], events);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void AHandlerGivingTheNextFileAtTheLoopPoint_StartsItAfresh()
    {
        var first = Sequence("first.json", duration: 0.2, Color.Red);
        var second = Sequence("second.json", duration: 0.2, Color.Green);
        var target = new Texture2D(2, 2);
        var player = Player(target);
        // Subscribed after the recorder in Player, so "loop point" is logged before the new Url
        // takes effect. Replacing the video here also means the first one never raises "finished".
        player.LoopPointReached += p => p.Url = second;

        player.Url = first;
        // One step prepares the first video, two play its 0.2 seconds, and one more prepares and
        // starts the second.
        Steps(1 + 2 + 1);

        Assert.Equal(["prepared", "started", "loop point", "prepared", "started"], events);
        Assert.Equal(Color.Green, target.GetPixel(0, 0));
    }

    [Fact]
    public void TheSameFileSetAgain_PlaysAgainFromTheLoopPoint_ButChangesNothingMidVideo()
    {
        var path = Sequence("again.json", duration: 0.2, Color.Red);
        var player = Player(null);
        var loops = 0;
        player.LoopPointReached += p =>
        {
            // Only the first loop point sets the file again; without the counter the video would
            // restart at each end and never finish.
            if (++loops == 1)
            {
                p.Url = path;
            }
        };

        player.Url = path;
        host.Step(Frame);
        // The same path is already playing, so this must be ignored: a restart would add another
        // "prepared" and "started" before the first loop point.
        player.Url = path;
        // Two steps reach the loop point, one prepares the replay, and two play it to its end.
        Steps(2 + 1 + 2);

        Assert.Equal(["prepared", "started", "loop point", "prepared", "started", "loop point", "finished"], events);
    }

    [Fact]
    public void AtTimeScaleZero_AGameTimeVideoStandsStill_AndAnUnscaledOnePlaysOn()
    {
        var gameTime = Player(null);
        var unscaled = Player(null);
        unscaled.TimeUpdateMode = VideoTimeUpdateMode.UnscaledGameTime;
        gameTime.Url = unscaled.Url = Sequence("paused.json", duration: 5, Color.Red);
        host.Step(Frame);

        // Set only after both videos have started, so the five steps measure playback alone: 5 x
        // 0.1 gives 0.5 for the unscaled player and nothing for the other.
        Engine.Time.TimeScale = 0;
        Steps(5);

        Assert.Equal(0, gameTime.Time, 6);
        Assert.Equal(0.5, unscaled.Time, 6);
    }

    /// <summary>
    /// Subscribes the recorders before a Url is set, so no notification is missed. With a null
    /// target the picture can still be read through the player's own Texture.
    /// </summary>
    private VideoPlayer Player(Texture2D? target)
    {
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.TargetTexture = target;
        player.PrepareCompleted += _ => events.Add("prepared");
        player.PlaybackStarted += _ => events.Add("started");
        player.LoopPointReached += _ => events.Add("loop point");
        player.Finished += _ => events.Add("finished");
        player.ErrorReceived += (_, _) => events.Add("error");
        return player;
    }

    private void Steps(int count) => host.Steps(count, Frame);

    /// <summary>
    /// Writes a 2 x 2 image of one colour, so any pixel identifies it, and returns the full path.
    /// </summary>
    private string Png(string name, Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels(Enumerable.Repeat(color, 4).ToArray());
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    /// <summary>
    /// Writes one PNG per colour and a JSON file listing them by bare file name, since they sit in
    /// the same folder. For clip.json the images are clip.json-0.png and clip.json-1.png. The
    /// duration is formatted with the invariant culture because a decimal comma would break the
    /// JSON.
    /// </summary>
    private string Sequence(string name, double duration, params Color[] colors)
    {
        var frames = colors.Select((c, i) => Path.GetFileName(Png($"{name}-{i}.png", c))).ToArray();
        var path = Path.Combine(folder, name);
        var list = string.Join(",", frames.Select(f => $"\"{f}\""));
        File.WriteAllText(path, $$"""{"duration":{{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"frames":[{{list}}]}""");
        return path;
    }

    /// <summary>
    /// Builds the smallest file these tests need: ftyp, free, then a moov box holding only mvhd.
    /// The two time stamps before the timescale take 16 bytes in version 1 and 8 in version 0, so a
    /// reader must check the version byte to find the duration.
    /// </summary>
    private static byte[] Mp4(byte version, uint timescale, ulong duration)
    {
        var mvhd = new List<byte>();
        mvhd.AddRange([version, 0, 0, 0]);
        if (version == 1)
        {
            mvhd.AddRange(new byte[16]);
            mvhd.AddRange(BigEndian32(timescale));
            var d = new byte[8];
            BinaryPrimitives.WriteUInt64BigEndian(d, duration);
            mvhd.AddRange(d);
        }
        else
        {
            mvhd.AddRange(new byte[8]);
            mvhd.AddRange(BigEndian32(timescale));
            mvhd.AddRange(BigEndian32((uint)duration));
        }

        // The remaining header fields, left zero, complete the fixed size: 100 bytes of body for
        // version 0 and 112 for version 1.
        mvhd.AddRange(new byte[80]);
        var file = new List<byte>();
        file.AddRange(Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\0\0isom")));
        // An unrelated box before moov makes the reader step over it by its size.
        file.AddRange(Box("free", new byte[5]));
        file.AddRange(Box("moov", Box("mvhd", [.. mvhd])));
        return [.. file];
    }

    /// <summary>
    /// The size field counts its own 4 bytes and the 4 of the type, so a 5-byte body gives 13.
    /// </summary>
    private static byte[] Box(string type, byte[] body) => [.. BigEndian32((uint)(body.Length + 8)), .. Encoding.ASCII.GetBytes(type), .. body];

    private static byte[] BigEndian32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }
}
