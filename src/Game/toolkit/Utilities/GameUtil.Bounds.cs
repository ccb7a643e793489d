using System.Numerics;
using Engine;

public static partial class GameUtil
{
    /// <summary>The size of the combined world bounds of the renderers on <paramref name="obj"/> and its active descendants; zero with none.</summary>
    public static Vector3 GetObjectBoundingBoxSize(GameObject obj) => TryGetCombinedBounds(obj, out var bounds) ? bounds.Size : Vector3.Zero;

    /// <summary>Places <paramref name="obj"/> so that the bottom centre of its combined bounds sits at <paramref name="floorPos"/>.</summary>
    public static void PositionObjectOnFloor(GameObject obj, Vector3 floorPos)
    {
        obj.Transform.Position = floorPos;
        if (!TryGetCombinedBounds(obj, out var bounds))
        {
            return;
        }

        obj.Transform.Position = floorPos - (bounds.Center - obj.Transform.Position) + (Vector3.UnitY * bounds.Extents.Y);
    }

    /// <summary>Scales uniformly so that the largest bounds dimension equals <paramref name="maxWorldSize"/>; ties go to z, then y.</summary>
    public static void SizeObjectToFixedWorldSize(GameObject obj, float maxWorldSize)
    {
        if (TryGetCombinedBounds(obj, out var bounds))
        {
            var size = bounds.Size;
            ScaleBy(obj, maxWorldSize, Component(size, LargestAxis(size)));
        }
    }

    /// <summary>Picks the largest bounds dimension as the float form does, and scales it to the same component of <paramref name="maxWorldSize"/>.</summary>
    public static void SizeObjectToFixedWorldSize(GameObject obj, Vector3 maxWorldSize)
    {
        if (TryGetCombinedBounds(obj, out var bounds))
        {
            var size = bounds.Size;
            var axis = LargestAxis(size);
            ScaleBy(obj, Component(maxWorldSize, axis), Component(size, axis));
        }
    }

    /// <summary>Scales uniformly so that the larger of the x and z sizes equals <paramref name="maxWorldSize"/> (z on a tie).</summary>
    public static void SizeObjectToFixedWorldSizeXZ(GameObject obj, float maxWorldSize)
    {
        if (TryGetCombinedBounds(obj, out var bounds))
        {
            var size = bounds.Size;
            ScaleBy(obj, maxWorldSize, size.X > size.Z ? size.X : size.Z);
        }
    }

    public static void SizeObjectToFixedWorldSizeX(GameObject obj, float maxWorldSize) => SizeAlong(obj, maxWorldSize, 0);

    public static void SizeObjectToFixedWorldSizeY(GameObject obj, float maxWorldSize) => SizeAlong(obj, maxWorldSize, 1);

    public static void SizeObjectToFixedWorldSizeZ(GameObject obj, float maxWorldSize) => SizeAlong(obj, maxWorldSize, 2);

    /// <summary>
    /// The bounds of the first renderer on <paramref name="obj"/> or its active descendants, grown to enclose every one of them.
    /// Logs a warning and answers false when there is none to measure.
    /// </summary>
    internal static bool TryGetCombinedBounds(GameObject obj, out Bounds bounds)
    {
        var renderers = obj.GetComponentsInChildren<MeshRenderer>();
        if (renderers.Length == 0)
        {
            Debug.LogWarning("GameUtil: the object has no renderer to measure", obj);
            bounds = default;
            return false;
        }

        bounds = renderers[0].Bounds;
        foreach (var renderer in renderers)
        {
            bounds.Encapsulate(renderer.Bounds);
        }

        return true;
    }

    // x when strictly the largest, else y when strictly larger than both others, else z: the tie rule every
    // "largest side" of the toolkit follows, so two equal sides above a smaller z still pick z.
    internal static int LargestAxis(Vector3 size)
    {
        if (size.X > size.Y && size.X > size.Z)
        {
            return 0;
        }

        return size.Y > size.X && size.Y > size.Z ? 1 : 2;
    }

    internal static float Component(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static void SizeAlong(GameObject obj, float maxWorldSize, int axis)
    {
        if (TryGetCombinedBounds(obj, out var bounds))
        {
            ScaleBy(obj, maxWorldSize, Component(bounds.Size, axis));
        }
    }

    private static void ScaleBy(GameObject obj, float target, float size)
    {
        // A flat dimension has no factor that would bring it to size; scaling by infinity would wreck the object.
        if (!(size > 0f))
        {
            Debug.LogWarning("GameUtil: the object has no extent to size by", obj);
            return;
        }

        obj.Transform.LocalScale *= target / size;
    }
}
