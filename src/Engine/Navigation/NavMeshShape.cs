using System.Numerics;

namespace Engine;

/// <summary>The box (or plane) a navigation surface or obstacle declares, in its object's local space.</summary>
public abstract class NavMeshShape : Behaviour
{
    [SerializeField]
    private Vector3 center;

    [SerializeField]
    private Vector3 size = Vector3.One;

    /// <summary>In local space: the middle of the shape.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            SettingsVersion++;
        }
    }

    /// <summary>In local space; a plane uses x and z.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = Vector3.Abs(value);
            SettingsVersion++;
        }
    }

    /// <summary>Bumped by every change of shape, so the mesh knows to rebuild.</summary>
    internal int SettingsVersion { get; set; }
}
