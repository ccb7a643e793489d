using System.Globalization;
using System.Reflection;

namespace Platform.Android;

/// <summary>
/// A program-side object that implements a Java interface (a listener). Native code calls it by method name
/// through <see cref="Invoke"/>, which by default runs the C# method of the same name and argument count.
/// </summary>
/// <remarks>Calls arrive on whatever thread the native side uses; see <see cref="AndroidBridge.InvokeProxy"/>.</remarks>
public abstract class AndroidJavaProxy
{
    protected AndroidJavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
    }

    /// <summary>The full name of the Java interface this object implements.</summary>
    public string JavaInterface { get; }

    public virtual object? Invoke(string methodName, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        switch (methodName)
        {
            // java.lang.Object's methods, which native code may call on any listener.
            case "toString" when args.Length == 0:
                return ToString();
            case "hashCode" when args.Length == 0:
                return GetHashCode();
            case "equals" when args.Length == 1:
                return ReferenceEquals(this, args[0]);
        }

        var method = GetType()
            .GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.Name == methodName && m.GetParameters().Length == args.Length && m.DeclaringType != typeof(AndroidJavaProxy))
            ?? throw new AndroidJavaException($"java.lang.NoSuchMethodError: {JavaInterface} has no method {methodName} taking {args.Length} arguments");

        var parameters = method.GetParameters();
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = ConvertArgument(args[i], parameters[i].ParameterType);
        }

        try
        {
            return method.Invoke(this, converted);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private static object? ConvertArgument(object? value, Type type)
    {
        if (value is null || type.IsInstanceOfType(value))
        {
            return value;
        }

        var target = Nullable.GetUnderlyingType(type) ?? type;
        return target == typeof(string) ? value.ToString() : Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }
}
