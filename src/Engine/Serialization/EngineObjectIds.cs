using System.Collections.Concurrent;

namespace Engine;

/// <summary>Resolves the ids that the record serialiser wrote for engine object references, while those objects live.</summary>
internal static class EngineObjectIds
{
    private static readonly ConcurrentDictionary<int, WeakReference<EngineObject>> Written = new();

    public static int Remember(EngineObject obj)
    {
        Written.TryAdd(obj.InstanceId, new WeakReference<EngineObject>(obj));
        return obj.InstanceId;
    }

    public static EngineObject? Find(int id) =>
        Written.TryGetValue(id, out var weak) && weak.TryGetTarget(out var obj) && !obj.IsDestroyed ? obj : null;
}
