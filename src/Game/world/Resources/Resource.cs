using System.Numerics;
using Engine;

namespace Tolm.Core;

/// <summary>A countable good of the world, found by id in the <see cref="Tolm.Components.ResourceDatabase"/>.</summary>
public class Resource : BaseScriptableType
{
    /// <summary>The display name.</summary>
    public string name = "";

    /// <summary>Models of the resource lying in the world; displays and spawners use them.</summary>
    public List<GameObject> worldModels = [];

    /// <summary>The model of the carried stack and of transfer effects; every carried or moved resource needs one.</summary>
    public GameObject? backpackModel;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 backpackModelRotation = Vector3.Zero;

    public Vector3 backpackModelOffset = Vector3.Zero;

    public float backpackModelScale = 1;

    public Sprite? icon;

    /// <summary>The first world model; nothing when there is none.</summary>
    public virtual GameObject? firstWorldModel => worldModels.Count > 0 ? worldModels[0] : null;
}
