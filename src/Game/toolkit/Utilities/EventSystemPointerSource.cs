using Engine;

/// <summary>The pointer-over-UI answers of the engine: its event system and the touch input of this frame.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class EventSystemPointerSource : IUIPointerSource
{
    public static readonly EventSystemPointerSource instance = new();

    private EventSystemPointerSource()
    {
    }

    public int touchCount => Input.TouchCount;

    public bool IsPointerOverUI(int pointerId)
    {
        var system = EventSystem.Current;
        if (system == null)
        {
            return false;
        }

        return pointerId == IUIPointerSource.MousePointerId ? system.IsPointerOverGameObject() : system.IsPointerOverGameObject(pointerId);
    }

    public (int fingerId, bool began) GetTouch(int index)
    {
        var touch = Input.GetTouch(index);
        return (touch.FingerId, touch.Phase == TouchPhase.Began);
    }
}
