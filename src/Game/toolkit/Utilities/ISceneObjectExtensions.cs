using Engine;

/// <summary>Scene-object chores: get-or-add, layers down a hierarchy, clearing children, stripping components.</summary>
/// <remarks>Main thread only. Destruction goes through <see cref="GameUtil.SafeDestroy"/> and completes at the end of the frame.</remarks>
public static class ISceneObjectExtensions
{
    public static T GetOrAddComponent<T>(this GameObject obj)
        where T : Component
    {
        var found = obj.GetComponent<T>();
        return found ? found! : obj.AddComponent<T>();
    }

    /// <summary>Sets the layer of <paramref name="obj"/> and of every descendant, inactive ones included.</summary>
    public static void SetChildLayer(this GameObject obj, int layer)
    {
        obj.Layer = layer;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.SetChildLayer(layer);
        }
    }

    /// <summary>Destroys every direct child (inactive ones included) whose object is not in <paramref name="exclude"/>.</summary>
    public static void DestroyAllChildren(this GameObject obj, List<GameObject>? exclude = null)
    {
        // Taken first, so the walk does not depend on what destruction does to the list of children.
        var children = obj.Transform.Children.ToArray();
        foreach (var child in children)
        {
            if (exclude is null || !exclude.Contains(child.GameObject))
            {
                GameUtil.SafeDestroy(child.GameObject);
            }
        }
    }

    /// <summary>
    /// Destroys every component of <paramref name="obj"/> and its descendants (inactive ones included), in the engine's
    /// order, except the transforms and the components whose exact type is in <paramref name="exclude"/>.
    /// </summary>
    public static void StripComponents(this GameObject obj, List<Type>? exclude = null)
    {
        foreach (var component in obj.GetComponentsInChildren<Component>(true))
        {
            var type = component.GetType();
            if (type == typeof(Transform) || (exclude is not null && exclude.Contains(type)))
            {
                continue;
            }

            if (component is Rigidbody)
            {
                // A joint must go before the body it holds, or it would be left pointing at nothing.
                foreach (var joint in component.GetComponents<Joint>())
                {
                    GameUtil.SafeDestroy(joint);
                }
            }

            GameUtil.SafeDestroy(component);
        }
    }
}
