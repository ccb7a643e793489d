/// <summary>
/// What the pointer-over-UI test asks of the UI event system and the touch input, supplied by the UI layer.
/// Without an event system every answer is false.
/// </summary>
/// <remarks>Main thread only.</remarks>
public interface IUIPointerSource
{
    /// <summary>The pointer id the mouse goes by.</summary>
    public const int MousePointerId = -1;

    /// <summary>Whether the event system reports this pointer (the mouse, or a touch's finger id) over a UI element.</summary>
    bool IsPointerOverUI(int pointerId);

    /// <summary>The number of touches down this frame.</summary>
    int touchCount { get; }

    /// <summary>The finger id of the touch at <paramref name="index"/>, and whether it is in its began phase.</summary>
    (int fingerId, bool began) GetTouch(int index);
}
