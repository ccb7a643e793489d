namespace Coaster.Bench.Toolkit.PerFrame;

/// <summary>
/// A fixed workload of one per-frame service, stepped a frame at a time: either the service in a headless engine or
/// its bare baseline. Both sides count the same callbacks, so a test can check they did the same work.
/// </summary>
public abstract class FrameLoad : IDisposable
{
    public const double FrameLength = 1.0 / 60.0;

    /// <summary>Callbacks run so far.</summary>
    public long Callbacks { get; protected set; }

    /// <summary>Makes the workload for <paramref name="kind"/> with <paramref name="records"/> live records and brings it to its steady state.</summary>
    public static FrameLoad Create(ServiceKind kind, int records, bool bare)
    {
        FrameLoad load = bare ? new BareLoad(kind) : new ServiceLoad(kind);
        load.Fill(records);
        return load;
    }

    public abstract void Frame();

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Adds the records and steps until every record has ended and been replaced at least once.</summary>
    protected abstract void Fill(int records);

    /// <summary>Spreads <paramref name="records"/> over about a second of frames, as they would start in a game.</summary>
    protected void Staggered(int records, Action add)
    {
        var perFrame = Math.Max(1, records / 60);
        for (var i = 0; i < records; i++)
        {
            add();
            if ((i + 1) % perFrame == 0)
            {
                Frame();
            }
        }
    }

    /// <summary>The i-th of n delays spread over six frames, so about a sixth of the records fall due in each frame.</summary>
    protected static float Spread(int i, int n) => 0.1f * i / n;

    /// <summary>Tween lengths from 0.5 to 1.5 s, so completions and restarts fall in every frame.</summary>
    protected static float TweenTime(int i) => 0.5f + (i % 100 / 100f);
}
