namespace Platform.Android;

/// <summary>
/// A Java class as a stand-in defines it: static methods and fields, a constructor and the methods its
/// instances share. Made with <see cref="AndroidBridge.DefineClass"/>.
/// </summary>
public sealed class JavaClassDefinition
{
    private readonly Dictionary<string, Func<object?[], object?>> statics = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<JavaObject, object?[], object?>> instanceMethods = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private Func<JavaObject, object?[], JavaObject?>? constructor;
    private bool acceptsAnyStatic;

    internal JavaClassDefinition(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Static fields by name.</summary>
    public Dictionary<string, object?> StaticFields { get; } = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a static method; one handler serves every overload, telling them apart by the arguments.</summary>
    public JavaClassDefinition Static(string name, Func<object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            statics[name] = handler;
        }

        return this;
    }

    public JavaClassDefinition StaticField(string name, object? value)
    {
        lock (gate)
        {
            StaticFields[name] = value;
        }

        return this;
    }

    /// <summary>A method shared by every instance of the class.</summary>
    public JavaClassDefinition Method(string name, Func<JavaObject, object?[], object?> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        lock (gate)
        {
            instanceMethods[name] = handler;
        }

        return this;
    }

    /// <summary>What "new" does: sets up the new instance from the arguments (it may return another object to use instead).</summary>
    public JavaClassDefinition Constructor(Action<JavaObject, object?[]> setUp)
    {
        ArgumentNullException.ThrowIfNull(setUp);
        constructor = (created, args) =>
        {
            setUp(created, args);
            return created;
        };
        return this;
    }

    /// <summary>
    /// Lets every static method that has no handler succeed and answer null: a fire-and-forget native wrapper
    /// whose calls tests read from <see cref="AndroidBridge.Calls"/>.
    /// </summary>
    public JavaClassDefinition AcceptAnyStatic()
    {
        acceptsAnyStatic = true;
        return this;
    }

    /// <summary>A new instance of this class, as native code would make it.</summary>
    public JavaObject NewObject() => new(Name, this);

    internal JavaObject Construct(object?[] args)
    {
        var created = NewObject();
        if (constructor is null)
        {
            if (args.Length > 0)
            {
                throw new AndroidJavaException($"java.lang.NoSuchMethodError: no constructor of {Name} takes {args.Length} arguments");
            }

            return created;
        }

        return constructor(created, args) ?? created;
    }

    internal object? InvokeStatic(string method, object?[] args)
    {
        Func<object?[], object?>? handler;
        lock (gate)
        {
            statics.TryGetValue(method, out handler);
        }

        if (handler is not null)
        {
            return handler(args);
        }

        if (acceptsAnyStatic)
        {
            return null;
        }

        throw new AndroidJavaException($"java.lang.NoSuchMethodError: no static method {method} on {Name}");
    }

    internal bool TryGetStaticField(string name, out object? value)
    {
        lock (gate)
        {
            return StaticFields.TryGetValue(name, out value);
        }
    }

    internal void SetStaticField(string name, object? value)
    {
        lock (gate)
        {
            StaticFields[name] = value;
        }
    }

    internal bool TryGetInstanceMethod(string name, out Func<JavaObject, object?[], object?> handler)
    {
        lock (gate)
        {
            return instanceMethods.TryGetValue(name, out handler!);
        }
    }
}
