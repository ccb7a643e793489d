using Engine;
using Tolm.Core;

/// <summary>New copies of a resource's world models.</summary>
public static class ResourceUtility
{
    /// <summary>A copy of the resource's first world model, activated; nothing (with an error) when it has none.</summary>
    public static GameObject? SpawnResourceMainModel(ResourceReference resource) => Spawn(resource, r => r.firstWorldModel);

    /// <summary>A copy of one of the resource's world models picked at random, activated; nothing (with an error) when it has none.</summary>
    public static GameObject? SpawnResourceRandomWorldModel(ResourceReference resource) => Spawn(resource, r => r.worldModels.RandomItem());

    private static GameObject? Spawn(ResourceReference resource, Func<Resource, GameObject?> pick)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var data = resource.data;
        var template = data != null ? pick(data) : null;
        if (template == null)
        {
            Debug.LogError("Resource \"" + resource.type + "\" has no world model to make");
            return null;
        }

        var copy = EngineObject.Instantiate(template);
        copy.SetActive(true);
        return copy;
    }
}
