using Engine;
using Tolm.Core;

namespace Tolm.Components;

/// <summary>The resources. When it wakes it warns about each resource that could not be carried or moved.</summary>
public class ResourceDatabase : BaseScriptableTypeDatabase<Resource>
{
    protected override void OnWake()
    {
        base.OnWake();
        foreach (var resource in list)
        {
            if (resource == null)
            {
                continue;
            }

            if (resource.backpackModel != null)
            {
                // Templates are often kept inactive, so the model's own renderer counts whatever its active flag.
                var model = resource.backpackModel;
                if (model.GetComponent<MeshRenderer>() == null && model.GetComponentInChildren<MeshRenderer>() == null)
                {
                    Debug.LogWarning("WARNING: The resource '" + resource.type + "' has no meshes on its backpack model and is going to cause errors", this);
                }
            }
            else if (resource.type != "NONE")
            {
                Debug.LogWarning("WARNING: The resource '" + resource.type + "' has no backpack model set and is going to cause errors", this);
            }
        }
    }

    /// <summary>A diagnostic of how resource references compare with each other and with ids; nothing calls it.</summary>
    public virtual void TestComparisons()
    {
        ResourceReference none = new("NONE"), noneToo = new("NONE"), nil = new("NULL"), fail = new("FAIL"), failToo = new("FAIL");
        Debug.Log("Pass:", this);
        Log(none == "NONE", "NONE" == none, none == noneToo, none != nil, "NONE" != nil, nil != "NONE");
        Debug.Log("Fail:", this);
        Log(none == fail, fail != failToo, fail == none, none == "FAIL", "FAIL" == none, none != "NONE", "NONE" != none);
    }

    private void Log(params bool[] results)
    {
        foreach (var result in results)
        {
            Debug.Log(result ? "True" : "False", this);
        }
    }
}
