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
        folder = host.Engine.Folders.PackageAssetsPath;
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_frame_sequence_plays_into_the_texture_and_raises_its_events_in_order()
    {
        var path = Sequence("clip.json", duration: 1, Color.Red, Color.Green);
        var target = new Texture2D(4, 4);
        var player = Player(target);

        player.Url = path;
        host.Step(Frame);
        Assert.Equal(["prepared", "started"], events);
        Assert.Equal(Color.Red, target.GetPixel(1, 1));

        Steps(6);
        Assert.Equal(Color.Green, target.GetPixel(3, 3));
        Assert.True(player.IsPlaying);

        Steps(5);
        Assert.Equal(["prepared", "started", "loop point", "finished"], events);
        Assert.False(player.IsPlaying);
        Assert.Equal(1.0, player.Time);
    }

    [Fact]
    public void A_looping_video_reaches_its_loop_point_every_length_and_never_finishes()
    {
        var player = Player(null);
        player.IsLooping = true;
        player.Url = Sequence("loop.json", duration: 0.5, Color.Blue);

        Steps(1 + 11);

        Assert.Equal(["prepared", "started", "loop point", "loop point"], events);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.1, player.Time, 6);
    }

    [Fact]
    public void A_still_image_plays_for_the_players_still_duration()
    {
        var player = Player(null);
        player.StillImageDuration = 0.3;
        player.Url = Png("still.png", Color.Blue);

        Steps(1 + 3);

        Assert.Equal(["prepared", "started", "loop point", "finished"], events);
        Assert.Equal(Color.Blue, player.Texture!.GetPixel(0, 0));
    }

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
    public void A_relative_path_is_read_from_the_package_assets_and_a_file_address_works_too()
    {
        Sequence("relative.json", duration: 1, Color.Red);
        var player = Player(null);

        player.Url = "relative.json";
        host.Step(Frame);
        player.Url = new Uri(Path.Combine(folder, "relative.json")).AbsoluteUri;
        host.Step(Frame);

        Assert.Equal(["prepared", "started", "prepared", "started"], events);
    }

    [Theory]
    [InlineData("missing.json")]
    [InlineData("http://example.com/ad.mp4")]
    [InlineData("garbage.bin")]
    [InlineData("escape.json")]
    [InlineData("linked.json")]
    [InlineData("numbers.json")]
    public void A_file_that_cannot_be_played_reports_an_error_and_never_starts(string url)
    {
        File.WriteAllText(Path.Combine(folder, "garbage.bin"), "not a video");
        File.WriteAllText(Path.Combine(folder, "escape.json"), """{"duration":1,"image":"../outside.png"}""");
        File.WriteAllText(Path.Combine(folder, "numbers.json"), """{"duration":1,"frames":[1]}""");
        var outside = Path.Combine(host.Root, "outside");
        Directory.CreateDirectory(outside);
        File.Copy(Png("f.png", Color.Red), Path.Combine(outside, "f.png"));
        Directory.CreateSymbolicLink(Path.Combine(folder, "link"), outside);
        File.WriteAllText(Path.Combine(folder, "linked.json"), """{"duration":1,"frames":["link/f.png"]}""");
        var player = Player(null);

        player.Url = url;
        Steps(3);

        Assert.Equal(["error"], events);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void A_handler_that_gives_the_player_its_next_file_at_the_loop_point_starts_it_afresh()
    {
        var first = Sequence("first.json", duration: 0.2, Color.Red);
        var second = Sequence("second.json", duration: 0.2, Color.Green);
        var target = new Texture2D(2, 2);
        var player = Player(target);
        player.LoopPointReached += p => p.Url = second;

        player.Url = first;
        Steps(1 + 2 + 1);

        Assert.Equal(["prepared", "started", "loop point", "prepared", "started"], events);
        Assert.Equal(Color.Green, target.GetPixel(0, 0));
    }

    [Fact]
    public void The_same_file_set_again_plays_again_from_the_loop_point_but_changes_nothing_mid_video()
    {
        var path = Sequence("again.json", duration: 0.2, Color.Red);
        var player = Player(null);
        var loops = 0;
        player.LoopPointReached += p =>
        {
            if (++loops == 1)
            {
                p.Url = path;
            }
        };

        player.Url = path;
        host.Step(Frame);
        player.Url = path;
        Steps(2 + 1 + 2);

        Assert.Equal(["prepared", "started", "loop point", "prepared", "started", "loop point", "finished"], events);
    }

    [Fact]
    public void At_time_scale_zero_a_game_time_video_stands_still_and_an_unscaled_one_plays_on()
    {
        var gameTime = Player(null);
        var unscaled = Player(null);
        unscaled.TimeUpdateMode = VideoTimeUpdateMode.UnscaledGameTime;
        gameTime.Url = unscaled.Url = Sequence("paused.json", duration: 5, Color.Red);
        host.Step(Frame);

        Engine.Time.TimeScale = 0;
        Steps(5);

        Assert.Equal(0, gameTime.Time, 6);
        Assert.Equal(0.5, unscaled.Time, 6);
    }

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

    private string Png(string name, Color color)
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixels(Enumerable.Repeat(color, 4).ToArray());
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, texture.EncodeToPNG());
        return path;
    }

    private string Sequence(string name, double duration, params Color[] colors)
    {
        var frames = colors.Select((c, i) => Path.GetFileName(Png($"{name}-{i}.png", c))).ToArray();
        var path = Path.Combine(folder, name);
        var list = string.Join(",", frames.Select(f => $"\"{f}\""));
        File.WriteAllText(path, $$"""{"duration":{{duration.ToString(System.Globalization.CultureInfo.InvariantCulture)}},"frames":[{{list}}]}""");
        return path;
    }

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

        mvhd.AddRange(new byte[80]);
        var file = new List<byte>();
        file.AddRange(Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\0\0isom")));
        file.AddRange(Box("free", new byte[5]));
        file.AddRange(Box("moov", Box("mvhd", [.. mvhd])));
        return [.. file];
    }

    private static byte[] Box(string type, byte[] body) => [.. BigEndian32((uint)(body.Length + 8)), .. Encoding.ASCII.GetBytes(type), .. body];

    private static byte[] BigEndian32(uint value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        return bytes;
    }
}
