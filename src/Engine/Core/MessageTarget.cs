using System.Reflection;

namespace Engine;

/// <summary>
/// A message's method on one behaviour type, called through a typed delegate: reflection's invoker builds its call
/// stub on the second call, which would allocate in the middle of a game the first time each message repeats.
/// </summary>
internal sealed class MessageTarget
{
    private readonly Action<Behaviour, object?> call;

    private MessageTarget(Action<Behaviour, object?> call)
    {
        this.call = call;
    }

    public static MessageTarget For(MethodInfo method)
    {
        var parameters = method.GetParameters();
        var declaring = method.DeclaringType!;
        var simple = method.ReturnType == typeof(void) && !method.ContainsGenericParameters && !declaring.ContainsGenericParameters;
        if (simple && parameters.Length == 0)
        {
            return new MessageTarget((Action<Behaviour, object?>)WithoutArgumentMethod.MakeGenericMethod(declaring).Invoke(null, [method])!);
        }

        var type = parameters.Length == 1 ? parameters[0].ParameterType : null;
        if (simple && type is { IsByRef: false, IsPointer: false, IsByRefLike: false } && !type.ContainsGenericParameters)
        {
            return new MessageTarget((Action<Behaviour, object?>)WithArgumentMethod.MakeGenericMethod(declaring, type).Invoke(null, [method])!);
        }

        // What a delegate cannot take (a return value, a by-reference parameter) goes through reflection.
        var invoker = MethodInvoker.Create(method);
        return parameters.Length == 0
            ? new MessageTarget((b, _) => invoker.Invoke(b))
            : new MessageTarget((b, argument) => invoker.Invoke(b, argument));
    }

    public void Invoke(Behaviour behaviour, object? argument) => call(behaviour, argument);

    private static readonly MethodInfo WithoutArgumentMethod = typeof(MessageTarget).GetMethod(nameof(WithoutArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static readonly MethodInfo WithArgumentMethod = typeof(MessageTarget).GetMethod(nameof(WithArgument), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Behaviour, object?> WithoutArgument<T>(MethodInfo method)
        where T : Behaviour
    {
        var typed = method.CreateDelegate<Action<T>>();
        return (b, _) => typed((T)b);
    }

    // A missing argument reads as the parameter's default, and one of another type (a widening number, say) goes
    // through reflection's conversions, as a reflected call would take them.
    private static Action<Behaviour, object?> WithArgument<T, TArgument>(MethodInfo method)
        where T : Behaviour
    {
        var typed = method.CreateDelegate<Action<T, TArgument>>();
        var invoker = new Lazy<MethodInvoker>(() => MethodInvoker.Create(method));
        return (b, argument) =>
        {
            switch (argument)
            {
                case TArgument value:
                    typed((T)b, value);
                    break;
                case null:
                    typed((T)b, default!);
                    break;
                default:
                    invoker.Value.Invoke(b, argument);
                    break;
            }
        };
    }
}
