namespace Engine;

/// <summary>Cuts, once a frame, the engine's web exchanges whose time-outs have passed on its real-time clock.</summary>
internal sealed class WebTimeoutWatch : EngineModule
{
    protected internal override void OnAfterUpdate() => WebExchanges.Find(Engine)?.CutExpired();
}
