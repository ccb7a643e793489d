using System.Numerics;
using Engine;

/// <summary>
/// Drag events with the world point under the pointer, found by a ray from the main camera (at most 100 units, against
/// <see cref="raycastMask"/>); optionally moves its own object there.
/// </summary>
/// <remarks>Main thread only. A press over UI is ignored.</remarks>
public sealed class SimpleRaycastDragger : Behaviour
{
    private const float MaxDistance = 100f;

    public Action onDragBegin = static () => { };
    public Action onDragFinish = static () => { };
    public Action<Vector3> onDrag = static _ => { };
    public int raycastMask = Physics.DefaultRaycastLayers;
    public bool moveThisTransform;
    public Vector3 positionOffset;
    public bool mouseDown;

    public bool isDragging => mouseDown;

    protected override void Update()
    {
        if (PrimaryPointer.WentDown && !GameUtil.IsPointerOverUIObject() && !mouseDown)
        {
            mouseDown = true;
            onDragBegin?.Invoke();
        }

        if (mouseDown && PrimaryPointer.WentUp)
        {
            mouseDown = false;
            onDragFinish?.Invoke();
        }

        if (!mouseDown)
        {
            return;
        }

        var cam = CameraUtility.mainCamera;
        if (cam == null)
        {
            return;
        }

        var ray = cam.ScreenPointToRay(PrimaryPointer.Position);
        if (Physics.Raycast(ray.Origin, ray.Direction, out var hit, MaxDistance, raycastMask))
        {
            onDrag?.Invoke(hit.Point);
            if (moveThisTransform)
            {
                Transform.Position = hit.Point + positionOffset;
            }
        }
    }
}
