/*
 * Creates the analytics implementation by reflection on first access and then hands out the same
 * one; FirebaseRemoteConfigWrapper reuses Create for its own interface.
 */
using Maltrove.Utility;

namespace Maltrove.Firebase;

/// <summary>Finds and keeps the one analytics implementation of the app.</summary>
public static class FirebaseWrapper
{
    private static readonly EngineShared<Lazy<IFirebase>> Implementations = new(static _ => new Lazy<IFirebase>(static () => Create<IFirebase>("No Firebase implementation found.")));

    public static IFirebase Firebase => Implementations.Value.Value;

    internal static T Create<T>(string failure)
        where T : class
    {
        // With several implementations present, the order of the type lookup decides which one is
        // used.
        var type = ReflectionUtility.GetInheritingTypes(typeof(T)).FirstOrDefault() ?? throw new InvalidOperationException(failure);
        var made = (T)ReflectionUtility.CreateInstance(type)!;
        Log.InfoFormat("Created: {0}", type.FullName);
        return made;
    }
}
