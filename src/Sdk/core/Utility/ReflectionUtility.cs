using System.Collections;
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;

namespace Maltrove.Utility;

/// <summary>
/// The type catalogue: types by name, former names, instances by type or name, and the implementations of a base type,
/// in catalogue order. Names from data resolve only here, never through the platform's global type lookup, so stored
/// text can name nothing outside the app's own types, the language's built-in ones and the two plain collections.
/// </summary>
/// <remarks>Kept per engine; safe from any thread.</remarks>
public static partial class ReflectionUtility
{
    private static readonly EngineShared<TypeCatalogue> Catalogues = new(static _ => new TypeCatalogue());

    private static readonly Dictionary<string, Type> BuiltInTypes = new[]
    {
        typeof(object), typeof(string), typeof(bool), typeof(char), typeof(byte), typeof(sbyte), typeof(short),
        typeof(ushort), typeof(int), typeof(uint), typeof(long), typeof(ulong), typeof(float), typeof(double),
        typeof(decimal), typeof(DateTime), typeof(TimeSpan), typeof(Guid), typeof(List<>), typeof(Dictionary<,>),
    }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

    /// <summary>Module names that type scans skip: the platform's libraries, the engine and its stand-ins, tools and test frameworks.</summary>
    public static IReadOnlyCollection<string> IgnoredAssemblies { get; set; } = new HashSet<string>(StringComparer.Ordinal)
    {
        "mscorlib", "netstandard", "System", "System.Private.CoreLib", "System.Runtime", "System.Core", "Engine",
        "Engine.Analyzers", "Platform", "Raylib-cs", "Jitter2", "Microsoft.Data.Sqlite", "SQLitePCLRaw.core",
        "plist-cil", "StbImageSharp", "StbImageWriteSharp", "xunit.core", "xunit.assert", "xunit.abstractions",
        "xunit.execution.dotnet", "xunit.runner.visualstudio.testadapter", "Microsoft.TestPlatform.CoreUtilities",
        "Microsoft.VisualStudio.TestPlatform.ObjectModel", "testhost", "BenchmarkDotNet",
    };

    /// <summary>Adds an assembly to the current engine's catalogue, after the app's own; tests register theirs this way.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Catalogues.Value.Register(assembly);
    }

    /// <summary>"Full.Type.Name, Module": the assembly-qualified name without version, culture and key token.</summary>
    public static string GetCatalogueName(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return StripAssemblyFullyQualifiedTypeName(type.AssemblyQualifiedName ?? type.FullName ?? type.Name);
    }

    public static string StripAssemblyFullyQualifiedTypeName(string typeName) =>
        string.IsNullOrEmpty(typeName) ? typeName : QualifierPattern().Replace(typeName, "");

    /// <summary>The catalogue's type of that full name (namespace and name, no module), or nothing.</summary>
    public static Type? GetType(string fullName)
    {
        if (string.IsNullOrEmpty(fullName))
        {
            return null;
        }

        return Catalogues.Value.Get().ByFullName.TryGetValue(fullName, out var type) ? type : Resolve(fullName, false);
    }

    public static bool TryGetType(string fullName, out Type? type)
    {
        type = GetType(fullName);
        return type is not null;
    }

    public static IEnumerable<Type> GetAllTypes() => Catalogues.Value.Get().Types;

    public static void AddFormerTypeName(Type type, string previousName) => AddFormerTypeName(GetCatalogueName(type), previousName);

    public static void AddFormerTypeName(string currentTypeName, string previousName)
    {
        ArgumentException.ThrowIfNullOrEmpty(currentTypeName);
        ArgumentException.ThrowIfNullOrEmpty(previousName);
        Catalogues.Value.AddFormerName(currentTypeName, previousName);
    }

    /// <summary>
    /// The type a name from data stands for: a catalogue name ("Full.Name, Module", version parts allowed), with
    /// generic arguments in brackets and array marks, current or former. Nothing (and no log line) when there is none.
    /// </summary>
    public static Type? GetTypeIncludingFormerNames(string typeName)
    {
        if (string.IsNullOrWhiteSpace(typeName))
        {
            return null;
        }

        var stripped = StripAssemblyFullyQualifiedTypeName(typeName).Trim();
        if (stripped.EndsWith("]]", StringComparison.Ordinal))
        {
            Exceptions.Throw(new ArgumentException($"Invalid type name exception for type '{stripped}'. Generic types names are required to have assembly name specified"));
            return null;
        }

        return Resolve(stripped, true);
    }

    /// <summary>
    /// <see cref="GetTypeIncludingFormerNames"/> for a name that must stand for a <paramref name="required"/>: any other
    /// type is refused with a log line, so data cannot make the reader build something the caller did not ask for.
    /// </summary>
    public static Type? GetDataType(string typeName, Type required)
    {
        ArgumentNullException.ThrowIfNull(required);
        var type = GetTypeIncludingFormerNames(typeName);
        if (type is null || required.IsAssignableFrom(type))
        {
            return type;
        }

        Log.ErrorFormat("Type '{0}' is not a {1}; nothing is created for it.", typeName, required.FullName);
        return null;
    }

    public static object? CreateInstance(Type? type, params object?[]? args)
    {
        if (type is null)
        {
            return null;
        }

        if (typeof(DataAsset).IsAssignableFrom(type))
        {
            return CreateDataAsset.MakeGenericMethod(type).Invoke(null, null);
        }

        try
        {
            return Activator.CreateInstance(type, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args ?? [], null);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException or NotSupportedException)
        {
            Exceptions.Throw(new InvalidOperationException($"Cannot create an instance of {type.FullName}: {e.Message}", e));
            return null;
        }
    }

    public static object? CreateInstance(string typeFullName, params object?[]? args) => CreateInstance(GetTypeIncludingFormerNames(typeFullName), args);

    public static T? CreateInstance<T>(params object?[]? args) => (T?)CreateInstance(typeof(T), args);

    /// <summary>An instance of the type a configured name stands for, when that type is a <typeparamref name="T"/>; else nothing.</summary>
    public static T? CreateDataInstance<T>(string typeName, params object?[]? args)
        where T : class => CreateInstance(GetDataType(typeName, typeof(T)), args) as T;

    public static IEnumerable<Type> GetInheritingTypes(Type baseType) => GetInheritingTypes(baseType, false);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract) => GetInheritingTypes(baseType, includeAbstract, false);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, null);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, customAssembly, null);

    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly, Type[]? excludingDerivingFrom) =>
        GetInheritingTypes(baseType, includeAbstract, includeInterfaces, customAssembly, excludingDerivingFrom, false);

    /// <summary>The types that inherit or implement <paramref name="baseType"/>, lazily, in catalogue (or the given assembly's) order.</summary>
    public static IEnumerable<Type> GetInheritingTypes(Type baseType, bool includeAbstract, bool includeInterfaces, Assembly? customAssembly, Type[]? excludingDerivingFrom, bool includeBaseType)
    {
        ArgumentNullException.ThrowIfNull(baseType);
        var candidates = customAssembly is null ? GetAllTypes() : customAssembly.GetTypes().OrderBy(t => t.MetadataToken);
        return candidates.Where(type =>
            (includeAbstract || !type.IsAbstract) &&
            (includeInterfaces || !type.IsInterface) &&
            (includeBaseType || type != baseType) &&
            InheritsOrImplements(type, baseType) &&
            (excludingDerivingFrom is null || !Array.Exists(excludingDerivingFrom, e => InheritsOrImplements(type, e))));
    }

    public static bool InheritsOrImplements(Type checkedType, Type baseType)
    {
        ArgumentNullException.ThrowIfNull(checkedType);
        ArgumentNullException.ThrowIfNull(baseType);
        if (!baseType.IsGenericTypeDefinition)
        {
            return baseType.IsAssignableFrom(checkedType);
        }

        for (var type = checkedType; type is not null && type != typeof(object); type = type.BaseType)
        {
            if (type.IsGenericType && type.GetGenericTypeDefinition() == baseType)
            {
                return true;
            }
        }

        return false;
    }

    public static bool IsListOrArray(Type type) => type.IsArray || (type.IsGenericType && typeof(IList).IsAssignableFrom(type));

    public static bool IsDictionary(Type type) => type.IsGenericType && typeof(IDictionary).IsAssignableFrom(type);

    public static Type GetArrayTypeElementType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            return type.GetElementType()!;
        }

        if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
        {
            return type.GetGenericArguments()[0];
        }

        throw new ArgumentException("Give type is not an array type", nameof(type));
    }

    public static object? GetDefaultValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsValueType)
        {
            return null;
        }

        if (type.ContainsGenericParameters)
        {
            throw new ArgumentException($"The supplied value type <{type}> contains generic parameters, so the default value cannot be retrieved");
        }

        if (!type.IsPrimitive && !type.IsVisible)
        {
            throw new ArgumentException($"The supplied value type <{type}> is not a publicly-visible type, so the default value cannot be retrieved");
        }

        try
        {
            return Activator.CreateInstance(type);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or NotSupportedException)
        {
            throw new ArgumentException($"The default value of <{type}> cannot be retrieved: \"{e.Message}\"", e);
        }
    }

    /// <summary>The instance fields of the type in declaration order, then its base's, and so on up the chain.</summary>
    public static IEnumerable<FieldInfo> GetAllFieldsForType(Type? t)
    {
        for (var type = t; type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).OrderBy(f => f.MetadataToken))
            {
                yield return field;
            }
        }
    }

    private static readonly MethodInfo CreateDataAsset = typeof(DataAsset).GetMethod(nameof(DataAsset.CreateInstance))!;

    [GeneratedRegex(@", ((Culture|PublicKeyToken)=\w*)|(, Version=\d+.\d+.\d+.\d+)")]
    private static partial Regex QualifierPattern();
}
