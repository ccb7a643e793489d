/*
 * Wraps a Java object for the program, either newly constructed by class name or one that the Java
 * side returned. Method calls unwrap their arguments, are recorded, run on the Java object under
 * the bridge's guard, and have their result converted by ConvertValue, which fields and static
 * calls share. Each handle adds one to the bridge's live count until its own Dispose.
 */
using System.Globalization;

namespace Platform.Android;

/// <summary>
/// The program's handle on a Java object: calls by method name with arguments, fields by name.
/// Dispose releases the handle; a released handle refuses further calls, as a deleted local reference would.
/// </summary>
public class AndroidJavaObject : IDisposable
{
    private JavaObject? native;

    /// <summary>Makes a new Java object of a class the bridge knows.</summary>
    public AndroidJavaObject(string className, params object?[] args)
        : this(AndroidBridge.Current, className, args)
    {
    }

    public AndroidJavaObject(AndroidBridge bridge, string className, params object?[] args)
    {
        Bridge = bridge;
        var definition = bridge.RequireClass(className);
        native = Bridge.Guard(className, "<init>", () => definition.Construct(bridge.Unwrap(args)));
        // Reached only when construction succeeded: a constructor that throws leaves neither a
        // record nor a live handle.
        bridge.Record(new JavaCall(className, "<init>", bridge.Unwrap(args), IsStatic: false));
        bridge.Retain();
    }

    internal AndroidJavaObject(AndroidBridge bridge, JavaObject native)
    {
        Bridge = bridge;
        this.native = native;
        bridge.Retain();
    }

    public AndroidBridge Bridge { get; }

    public string ClassName => Native.ClassName;

    public bool IsReleased => native is null;

    /// <summary>The Java-side object, for stand-ins and tests.</summary>
    public JavaObject Native => native ?? throw new ObjectDisposedException(nameof(AndroidJavaObject), "The Java object was released.");

    public void Call(string method, params object?[] args) => Invoke(method, args);

    public T Call<T>(string method, params object?[] args) => Bridge.Convert<T>(Invoke(method, args));

    public T Get<T>(string field) =>
        Native.Fields.TryGetValue(field, out var value)
            ? Bridge.Convert<T>(value)
            : throw new AndroidJavaException($"java.lang.NoSuchFieldError: no field {field} on {ClassName}");

    public void Set(string field, object? value) => Native.Fields[field] = value is AndroidJavaObject o ? o.Native : value;

    public void Dispose()
    {
        if (native is not null)
        {
            // The null marks the release, so a second Dispose does not lower the count again;
            // other handles on the same Java object stay usable.
            native = null;
            Bridge.Release();
        }

        GC.SuppressFinalize(this);
    }

    public override string ToString() => native is null ? "(released)" : ClassName;

    private object? Invoke(string method, object?[] args)
    {
        // Read first, so a released handle throws before anything is recorded.
        var target = Native;
        var unwrapped = Bridge.Unwrap(args);
        Bridge.Record(new JavaCall(target.ClassName, method, unwrapped, IsStatic: false));
        return Bridge.Guard(target.ClassName, method, () => target.Invoke(method, unwrapped));
    }

    internal static T ConvertValue<T>(AndroidBridge bridge, object? value)
    {
        // A Java null becomes the type's default: null for references, but 0 for Call<int>.
        if (value is null)
        {
            return default!;
        }

        // Must precede the plain type test, since with T as object that test would hand out the
        // raw JavaObject. The result is a new counted handle that the caller has to dispose.
        if (value is JavaObject javaObject && typeof(T).IsAssignableFrom(typeof(AndroidJavaObject)))
        {
            return (T)(object)new AndroidJavaObject(bridge, javaObject);
        }

        if (value is T typed)
        {
            return typed;
        }

        if (typeof(T) == typeof(string))
        {
            return (T)(object)(value.ToString() ?? "");
        }

        try
        {
            // ChangeType cannot target a nullable type, so long? is converted as long: a boxed int
            // 5 becomes 5L. The invariant culture reads "1.5" as 1.5 under any locale.
            var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
            return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new AndroidJavaException($"java.lang.ClassCastException: {value.GetType().Name} cannot be read as {typeof(T).Name}", e);
        }
    }
}
