using System.Text.Json;

namespace Engine;

/// <summary>
/// Plays a local video file into a texture: a stand-in that shows a frame sequence or a still image for the file's
/// duration instead of decoding video (see <see cref="VideoSource"/> for the files it takes). Its events come in the
/// order a real player raises them, on the main thread in the per-frame step: <see cref="PrepareCompleted"/> once the
/// file is read, <see cref="PlaybackStarted"/> when playback begins, <see cref="LoopPointReached"/> each time the end is reached,
/// then, when not looping, <see cref="Finished"/> as it stops. A file that cannot be played raises
/// <see cref="ErrorReceived"/> instead. With <see cref="PlayOnAwake"/> a player starts by itself once it has a URL.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [SerializeField]
    private string url = "";
    [SerializeField]
    private bool playOnAwake = true;
    [SerializeField]
    private bool isLooping;
    [SerializeField]
    private float playbackSpeed = 1f;
    [SerializeField]
    private Texture2D? targetTexture;
    [SerializeField]
    private VideoTimeUpdateMode timeUpdateMode = VideoTimeUpdateMode.GameTime;
    [SerializeField]
    private VideoAudioOutputMode audioOutputMode = VideoAudioOutputMode.Direct;
    [SerializeField]
    private double stillImageDuration = 5;

    [NonSerialized]
    private VideoSource? source;
    [NonSerialized]
    private bool preparing;
    [NonSerialized]
    private bool playRequested;
    [NonSerialized]
    private bool playing;
    [NonSerialized]
    private bool paused;
    [NonSerialized]
    private double time;
    [NonSerialized]
    private int shownFrame = -1;

    // Bumped by every stop and new source, so a handler that restarts the player ends the old playback's step.
    [NonSerialized]
    private int generation;

    /// <summary>The file has been read and can play.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Playback began (from a stop, not after a pause).</summary>
    public event Action<VideoPlayer>? PlaybackStarted;

    /// <summary>The end of the video was reached; a looping video goes on from its start.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>A video that does not loop reached its end and stopped.</summary>
    public event Action<VideoPlayer>? Finished;

    /// <summary>The file could not be played; the message says why.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>
    /// A local file: a path (absolute, or under the app's package assets folder) or a file:// address. Setting another
    /// one, or the same one once the video has reached its end, stops the player; with <see cref="PlayOnAwake"/> it
    /// then plays the file from its start.
    /// </summary>
    public string Url
    {
        get => url;
        set
        {
            // The same file again is no news mid-video; at its end (from a loop-point handler) it plays it again.
            value ??= "";
            if (value == url && (preparing || (playing && time < Length)))
            {
                return;
            }

            Stop();
            url = value;
            if (playOnAwake && url.Length > 0 && IsActiveAndEnabled)
            {
                Play();
            }
        }
    }

    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public bool IsLooping
    {
        get => isLooping;
        set => isLooping = value;
    }

    public float PlaybackSpeed
    {
        get => playbackSpeed;
        set => playbackSpeed = Math.Max(0, value);
    }

    /// <summary>Where each frame is copied, scaled to its size; without one, read <see cref="Texture"/>.</summary>
    public Texture2D? TargetTexture
    {
        get => targetTexture;
        set
        {
            targetTexture = value;
            shownFrame = -1;
            ShowFrame();
        }
    }

    public VideoTimeUpdateMode TimeUpdateMode
    {
        get => timeUpdateMode;
        set => timeUpdateMode = value;
    }

    /// <summary>Kept for callers that switch sound off; the stand-in plays no sound.</summary>
    public VideoAudioOutputMode AudioOutputMode
    {
        get => audioOutputMode;
        set => audioOutputMode = value;
    }

    /// <summary>How long a plain PNG or JPEG file plays, as it declares no duration of its own.</summary>
    public double StillImageDuration
    {
        get => stillImageDuration;
        set => stillImageDuration = value;
    }

    /// <summary>The frame showing now, once prepared.</summary>
    public Texture2D? Texture => source?.Frames[source.FrameAt(time)];

    public bool IsPrepared => source is not null;

    public bool IsPlaying => playing && !paused;

    public bool IsPaused => playing && paused;

    /// <summary>Seconds into the video.</summary>
    public double Time
    {
        get => time;
        set
        {
            time = source is null ? 0 : Math.Clamp(value, 0, source.Length);
            ShowFrame();
        }
    }

    /// <summary>Seconds the video lasts; 0 until prepared.</summary>
    public double Length => source?.Length ?? 0;

    public long FrameCount => source?.Frames.Length ?? 0;

    public long Frame => source is null ? -1 : source.FrameAt(time);

    public double FrameRate => source?.FrameRate ?? 0;

    /// <summary>Reads the file in the next per-frame step, then raises <see cref="PrepareCompleted"/>.</summary>
    public void Prepare()
    {
        if (source is null && url.Length > 0)
        {
            preparing = true;
        }
    }

    /// <summary>Plays from where it stands: preparing first when needed, resuming after a pause.</summary>
    public void Play()
    {
        if (playing)
        {
            paused = false;
            return;
        }

        playRequested = true;
        Prepare();
    }

    public void Pause()
    {
        if (playing)
        {
            paused = true;
        }
    }

    /// <summary>Stops and forgets the loaded file; the next play reads it again from its start.</summary>
    public void Stop()
    {
        generation++;
        source = null;
        preparing = false;
        playRequested = false;
        playing = false;
        paused = false;
        time = 0;
        shownFrame = -1;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && url.Length > 0 && !playing)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    protected override void Update()
    {
        var run = generation;
        if (preparing && !Load())
        {
            return;
        }

        if (playRequested && source is not null)
        {
            playRequested = false;
            playing = true;
            paused = false;
            ShowFrame();
            if (!Raise(PlaybackStarted, run))
            {
                return;
            }

            // Playback runs from the next frame on, as a real player's first frame shows before time moves.
            return;
        }

        if (!playing || paused || source is null)
        {
            return;
        }

        var dt = timeUpdateMode == VideoTimeUpdateMode.UnscaledGameTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.DeltaTime;
        time += dt * playbackSpeed;
        while (source is not null && time >= source.Length)
        {
            if (!Raise(LoopPointReached, run))
            {
                return;
            }

            if (isLooping)
            {
                // One loop point a frame, however short the video and long the frame.
                time %= source.Length;
                break;
            }

            time = source.Length;
            ShowFrame();
            playing = false;
            Raise(Finished, run);
            return;
        }

        ShowFrame();
    }

    private bool Load()
    {
        var run = generation;
        preparing = false;
        try
        {
            source = VideoSource.Load(ResolvePath(url), stillImageDuration);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
        {
            playRequested = false;
            var message = $"The video \"{url}\" cannot be played: {e.Message}";
            Debug.LogWarning(message, this);
            var handlers = ErrorReceived;
            if (handlers is not null)
            {
                try
                {
                    handlers(this, message);
                }
                catch (Exception handlerError)
                {
                    Debug.LogException(handlerError, this);
                }
            }

            return false;
        }

        time = 0;
        shownFrame = -1;
        ShowFrame();
        return Raise(PrepareCompleted, run);
    }

    /// <summary>Raises an event; false when a handler stopped the player or gave it another file.</summary>
    private bool Raise(Action<VideoPlayer>? handlers, int run)
    {
        if (handlers is not null)
        {
            try
            {
                handlers(this);
            }
            catch (Exception e)
            {
                Debug.LogException(e, this);
            }
        }

        return run == generation && !IsDestroyed;
    }

    private string ResolvePath(string address)
    {
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !Path.IsPathRooted(address))
        {
            if (!uri.IsFile)
            {
                throw new NotSupportedException($"only local files play, not {uri.Scheme} addresses");
            }

            return uri.LocalPath;
        }

        return Path.IsPathRooted(address) ? address : Path.Combine(Engine.Folders.PackageAssetsPath, address);
    }

    private void ShowFrame()
    {
        if (source is null || targetTexture == null)
        {
            return;
        }

        var index = source.FrameAt(time);
        if (index == shownFrame)
        {
            return;
        }

        shownFrame = index;
        CopyScaled(source.Frames[index], targetTexture);
    }

    private static void CopyScaled(Texture2D frame, Texture2D target)
    {
        var pixels = frame.GetPixels();
        if (frame.Width == target.Width && frame.Height == target.Height)
        {
            target.SetPixels(pixels);
        }
        else
        {
            var scaled = new Color[target.Width * target.Height];
            for (var y = 0; y < target.Height; y++)
            {
                var sy = y * frame.Height / target.Height;
                for (var x = 0; x < target.Width; x++)
                {
                    scaled[(y * target.Width) + x] = pixels[(sy * frame.Width) + (x * frame.Width / target.Width)];
                }
            }

            target.SetPixels(scaled);
        }

        target.Apply();
    }
}
