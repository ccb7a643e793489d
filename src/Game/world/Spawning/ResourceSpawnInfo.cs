using System.Numerics;
using Engine;
using Tolm.Core;

/// <summary>
/// A placement strategy of a resource spawner: which model a produced pickup gets, and where it goes. Strategies are
/// plain records kept with their spawner.
/// </summary>
public abstract partial class ResourceSpawnInfo
{
    public ModelSelection modelSelection = ModelSelection.DEFAULT_MODEL;

    /// <summary>A number of slots the strategy asks for; 0 when it has no opinion.</summary>
    public virtual int suggestedMaxSpawn => 0;

    public virtual void Initialize()
    {
    }

    /// <summary>A new copy of one of the resource's world models; nothing, with an error, when it has none.</summary>
    public virtual GameObject? SpawnModel(int slot, ResourceReference resource) =>
        modelSelection == ModelSelection.RANDOMISED_MODEL
            ? ResourceUtility.SpawnResourceRandomWorldModel(resource)
            : ResourceUtility.SpawnResourceMainModel(resource);

    public virtual void SetSpawnLocation(GameObject model, Vector3 sourceLocation, int slot)
    {
        ArgumentNullException.ThrowIfNull(model);
        model.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
    }

    public virtual void DrawEditorGuides(BaseResourceSpawner spawner)
    {
    }

    public virtual void DrawSelectedEditorGuides(BaseResourceSpawner spawner)
    {
    }

    /// <summary>
    /// Turns a model placed by a ray: Z looks along the hit normal with a random sideways up, Y keeps the normal as up
    /// and looks a random sideways way, X keeps the rotation.
    /// </summary>
    private protected static void Orient(GameObject model, int axis, Vector3 normal, float spread)
    {
        switch (axis)
        {
            case 2:
                model.Transform.Rotation = Rotations.LookRotation(normal, Sideways(spread));
                break;
            case 1:
                model.Transform.Rotation = Rotations.LookRotation(Sideways(spread), normal);
                break;
        }
    }

    private static Vector3 Sideways(float spread) => new(GameRandom.Range(-spread, spread), 0, GameRandom.Range(-spread, spread));
}
