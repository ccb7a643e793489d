namespace Platform.Android;

/// <summary>
/// A Java-side object of a stand-in: its class, its fields and its methods, each a C# handler taking the
/// arguments. The program reaches it through an <see cref="AndroidJavaObject"/>.
/// </summary>
/// <remarks>Handlers run on the thread that calls; stand-ins that keep state across threads lock it themselves.</remarks>
public sealed class JavaObject
{
    private readonly Dictionary<string, Func<JavaObject, object?[], object?>> methods = new(StringComparer.Ordinal);
    private readonly JavaClassDefinition? definition;

    internal JavaObject(string className, JavaClassDefinition? definition)
    {
        ClassName = className;
        this.definition = definition;
    }

    public string ClassName { get; }

    /// <summary>The object's fields by name, read and written by the program's Get and Set.</summary>
    public Dictionary<string, object?> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a method of this one object.</summary>
    public JavaObject Method(string name, Func<object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        methods[name] = (_, args) => handler(args);
        return this;
    }

    public JavaObject Field(string name, object? value)
    {
        Fields[name] = value;
        return this;
    }

    internal object? Invoke(string method, object?[] args)
    {
        if (methods.TryGetValue(method, out var own))
        {
            return own(this, args);
        }

        if (definition is not null && definition.TryGetInstanceMethod(method, out var shared))
        {
            return shared(this, args);
        }

        throw new AndroidJavaException($"java.lang.NoSuchMethodError: no method {method} on {ClassName}");
    }
}
