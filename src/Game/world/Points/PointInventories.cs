using Engine;

namespace Tolm.Core;

/// <summary>How a point finds a character's inventory of its kind.</summary>
internal static class PointInventories
{
    /// <summary>The character's module of the kind, on its object or below it; nothing when it has none.</summary>
    public static T? Of<T>(Component? character)
        where T : Component
    {
        if (character == null)
        {
            return null;
        }

        var module = character.GetComponent<T>();
        return module != null ? module : character.GetComponentInChildren<T>();
    }
}
