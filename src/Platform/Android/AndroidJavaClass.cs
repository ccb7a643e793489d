/*
 * Lets the program call static methods and read or write static fields of a class the bridge has
 * defined, looked up by name once in the constructor. Arguments and stored values reach the Java
 * side with handles swapped for their Java objects, and results come back converted to the type
 * asked for. The handle counts among the bridge's live handles until Dispose, after which calls
 * and field access throw.
 */
namespace Platform.Android;

/// <summary>The program's handle on a Java class: static calls by method name and static fields.</summary>
public sealed class AndroidJavaClass : IDisposable
{
    private readonly JavaClassDefinition definition;
    private bool released;

    /// <summary>Opens a class of the current engine's bridge; an unknown class throws, as Java's class lookup does.</summary>
    public AndroidJavaClass(string className)
        : this(AndroidBridge.Current, className)
    {
    }

    public AndroidJavaClass(AndroidBridge bridge, string className)
    {
        Bridge = bridge;
        definition = bridge.RequireClass(className);
        // Counted only after the lookup succeeded, so an unknown class throws without leaving a
        // live handle behind.
        bridge.Retain();
    }

    public AndroidBridge Bridge { get; }

    public string ClassName => definition.Name;

    public void CallStatic(string method, params object?[] args) => Invoke(method, args);

    public T CallStatic<T>(string method, params object?[] args) => Bridge.Convert<T>(Invoke(method, args));

    public T GetStatic<T>(string field)
    {
        ThrowIfReleased();
        return definition.TryGetStaticField(field, out var value)
            ? Bridge.Convert<T>(value)
            : throw new AndroidJavaException($"java.lang.NoSuchFieldError: no static field {field} on {ClassName}");
    }

    public void SetStatic(string field, object? value)
    {
        ThrowIfReleased();
        definition.SetStaticField(field, value is AndroidJavaObject o ? o.Native : value);
    }

    public void Dispose()
    {
        if (!released)
        {
            released = true;
            Bridge.Release();
        }
    }

    private object? Invoke(string method, object?[] args)
    {
        ThrowIfReleased();
        var unwrapped = Bridge.Unwrap(args);
        // Recorded before the body runs, so a call that throws still appears among the bridge's
        // calls.
        Bridge.Record(new JavaCall(ClassName, method, unwrapped, IsStatic: true));
        return Bridge.Guard(ClassName, method, () => definition.InvokeStatic(method, unwrapped));
    }

    private void ThrowIfReleased() => ObjectDisposedException.ThrowIf(released, this);
}
