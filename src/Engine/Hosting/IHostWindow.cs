namespace Engine;

/// <summary>What the window loop asks of its window, so the loop runs the same on a real window and in tests.</summary>
internal interface IHostWindow
{
    bool ShouldClose { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }

    int Width { get; }

    int Height { get; }

    /// <summary>The display's refresh rate in hertz; 0 when it does not say.</summary>
    int RefreshRate => 0;

    /// <summary>Copies the next frame drawn into the texture.</summary>
    void CaptureNextFrame(Texture2D target);
}
