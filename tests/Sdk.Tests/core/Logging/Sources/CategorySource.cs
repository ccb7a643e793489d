/*
 * Writes one warning each from a plain method, a lambda, an iterator and an async method, so that
 * a test can compare the logged source with the name in the message. Run takes a name from Methods
 * and drives the matching method to its end.
 */
using Maltrove;

namespace Sdk.Tests.core.Logging.Sources;

/// <summary>Logs a warning, named after the method, from each kind of place the compiler may move code to.</summary>
internal static class CategorySource
{
    public static readonly string[] Methods = ["Direct", "FromLambda", "FromIterator", "FromAsync"];

    public static void Run(string method)
    {
        switch (method)
        {
            case "Direct":
                Direct();
                break;
            case "FromLambda":
                FromLambda();
                break;
            case "FromIterator":
                // An iterator's body does not start until it is enumerated, so without ToList
                // nothing would be logged.
                _ = FromIterator().ToList();
                break;
            default:
                // Blocks until the resumed part after Task.Yield has logged.
                FromAsync().GetAwaiter().GetResult();
                break;
        }
    }

    public static void Direct() => Log.Warning("Direct");

    private static void FromLambda()
    {
        Action write = () => Log.Warning("FromLambda");
        write();
    }

    private static IEnumerable<int> FromIterator()
    {
        Log.Warning("FromIterator");
        yield return 1;
    }

    private static async Task FromAsync()
    {
        await Task.Yield();
        Log.Warning("FromAsync");
    }
}

internal static class GenericSource<T>
{
    public static void Write() => Log.Warning("Generic " + typeof(T).Name);
}
