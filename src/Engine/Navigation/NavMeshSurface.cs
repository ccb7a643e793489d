namespace Engine;

/// <summary>
/// Declares walkable ground: a plane, or the top of a box, at this object's pose. Where surfaces overlap the highest
/// one counts. Surfaces join the navigation mesh while active and enabled; moving or resizing one rebuilds it.
/// </summary>
public sealed class NavMeshSurface : NavMeshShape
{
    [SerializeField]
    private NavMeshSurfaceShape shape;

    public NavMeshSurface()
    {
        Size = new(10, 0, 10);
    }

    public NavMeshSurfaceShape Shape
    {
        get => shape;
        set
        {
            shape = value;
            SettingsVersion++;
        }
    }

    /// <summary>The local height of the walkable face.</summary>
    internal float TopY => shape == NavMeshSurfaceShape.Box ? Center.Y + (Size.Y / 2) : Center.Y;

    protected override void OnEnable() => Engine.Module<NavigationModule>().AddSurface(this);

    protected override void OnDisable() => Engine.Module<NavigationModule>().RemoveSurface(this);
}
