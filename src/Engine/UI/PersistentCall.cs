/*
 * Turns a stored target, method name and mode into a reflection call. Invoke first lets the mode
 * choose a parameter type and an argument, then looks up a method for the target's runtime type,
 * the name and that parameter type, and calls it. Find does the search on a cache miss, and its
 * answer is kept in a static dictionary shared by all instances. Nothing is resolved at
 * construction, so a wrong name or mode shows only when the call is invoked.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A listener wired by the content: a method named on an engine object, with an optional fixed argument. Unlike a
/// delegate it is copied with templates, its target pointing into the copy.
/// </summary>
public sealed class PersistentCall
{
    /// <summary>
    /// A null value is a remembered miss: later calls with the same key log the error again without
    /// repeating the search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Parameter), MethodInfo?> Methods = new();

    [SerializeField]
    private EngineObject? target;
    [SerializeField]
    private string methodName = "";
    [SerializeField]
    private PersistentListenerMode mode;
    /// <summary>
    /// Only the argument field that matches the mode is read; the others keep their defaults.
    /// </summary>
    [SerializeField]
    private bool boolArgument;
    [SerializeField]
    private int intArgument;
    [SerializeField]
    private float floatArgument;
    [SerializeField]
    private string stringArgument = "";

    public PersistentCall()
    {
    }

    public PersistentCall(EngineObject target, string methodName, PersistentListenerMode mode = PersistentListenerMode.Void)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        this.target = target;
        this.methodName = methodName;
        this.mode = mode;
    }

    public EngineObject? Target => target;

    public string MethodName => methodName;

    public PersistentListenerMode Mode => mode;

    public static PersistentCall WithArgument(EngineObject target, string methodName, bool value) =>
        new(target, methodName, PersistentListenerMode.Bool) { boolArgument = value };

    public static PersistentCall WithArgument(EngineObject target, string methodName, int value) =>
        new(target, methodName, PersistentListenerMode.Int) { intArgument = value };

    public static PersistentCall WithArgument(EngineObject target, string methodName, float value) =>
        new(target, methodName, PersistentListenerMode.Float) { floatArgument = value };

    public static PersistentCall WithArgument(EngineObject target, string methodName, string value) =>
        new(target, methodName, PersistentListenerMode.String) { stringArgument = value ?? "" };

    /// <summary>Calls the method; a destroyed target is skipped, a missing method is logged.</summary>
    internal void Invoke(object? eventValue, Type? eventType)
    {
        if (EngineObject.IsNull(target))
        {
            return;
        }

        // EventDefined with a null event type ends up like Void: the search is for a method
        // without parameters, and the event value is dropped.
        var (parameterType, argument) = mode switch
        {
            PersistentListenerMode.EventDefined => (eventType, eventValue),
            PersistentListenerMode.Bool => (typeof(bool), (object?)boolArgument),
            PersistentListenerMode.Int => (typeof(int), intArgument),
            PersistentListenerMode.Float => (typeof(float), floatArgument),
            PersistentListenerMode.String => (typeof(string), stringArgument),
            _ => ((Type?)null, (object?)null),
        };
        var method = Methods.GetOrAdd((target!.GetType(), methodName, parameterType), static key => Find(key.Type, key.Name, key.Parameter));
        if (method is null)
        {
            Debug.LogError($"{target.GetType().Name} has no method {methodName}({parameterType?.Name}) for a UI listener.", target);
            return;
        }

        // The method's return value is discarded, and an exception it throws arrives wrapped in a
        // TargetInvocationException.
        method.Invoke(target, parameterType is null ? null : [argument]);
    }

    private static MethodInfo? Find(Type type, string name, Type? parameter)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs one declaring type at a time, because reflection on a derived type leaves out
        // private methods of its bases; the match nearest the runtime type wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            foreach (var method in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (method.Name != name || method.IsGenericMethodDefinition)
                {
                    continue;
                }

                var parameters = method.GetParameters();
                // Assignability allows no numeric conversion: an int argument fits a parameter of
                // type int or object, but not float.
                if (parameter is null ? parameters.Length == 0 : parameters.Length == 1 && parameters[0].ParameterType.IsAssignableFrom(parameter))
                {
                    return method;
                }
            }
        }

        return null;
    }
}
