namespace Engine;

/// <summary>
/// An engine part with its own stage in the frame (physics, input, drawing). Made once per engine,
/// on first use, and disposed with it. All calls run on the main thread.
/// </summary>
public abstract class EngineModule : IDisposable
{
    protected internal GameEngine Engine { get; internal set; } = null!;

    /// <summary>Order among modules in each stage; lower runs first.</summary>
    public virtual int Order => 0;

    /// <summary>Right after the module is made.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>The input stage, at the start of the frame.</summary>
    protected internal virtual void OnInput()
    {
    }

    /// <summary>Inside each fixed step, after the behaviours' fixed-step calls.</summary>
    protected internal virtual void OnFixedStep(float deltaTime)
    {
    }

    /// <summary>
    /// After the per-frame calls and routines, before the late calls: navigation agents move and animators pose here,
    /// so late calls see this frame's poses.
    /// </summary>
    protected internal virtual void OnAfterUpdate()
    {
    }

    /// <summary>After the late calls: the drawing stage.</summary>
    protected internal virtual void OnRender()
    {
    }

    /// <summary>After end-of-frame routines and destruction.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
