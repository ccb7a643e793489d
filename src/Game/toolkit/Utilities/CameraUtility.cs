using Engine;

/// <summary>The main camera, cached per engine.</summary>
/// <remarks>Main thread only.</remarks>
public static class CameraUtility
{
    private static readonly EngineLocal<Camera?> _mainCamera = new();

    /// <summary>The cached camera; when none is cached or it was destroyed, the engine's main camera (which may be nothing), cached.</summary>
    public static Camera? mainCamera
    {
        get
        {
            var cached = _mainCamera.Value;
            if (!cached)
            {
                cached = Camera.Main;
                _mainCamera.Value = cached;
            }

            return cached;
        }
    }
}
