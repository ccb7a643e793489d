using Engine;

/// <summary>The main camera, cached: looked up again only when none is cached or the cached one was destroyed.</summary>
/// <remarks>Main thread only; the cache is per engine.</remarks>
public static class CameraUtility
{
    private static readonly EngineLocal<Camera?> _mainCamera = new();

    /// <summary>The camera tagged as main, or nothing when the scene has none.</summary>
    public static Camera? mainCamera
    {
        get
        {
            var cached = _mainCamera.Value;
            if (cached == null)
            {
                cached = Camera.Main;
                _mainCamera.Value = cached;
            }

            return cached;
        }
    }
}
