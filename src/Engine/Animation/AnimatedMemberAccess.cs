/*
 * Turns a dotted member path into a compiled delegate that converts a float and assigns it to the
 * last member. SetterFor looks the type and path up in a shared cache and calls Build on a miss.
 * Build resolves each segment with FindMember, checks that the needed members can be written, then
 * emits an expression that reads down the path, sets the leaf and copies changed structs back up.
 * A path that cannot be set yields null instead of an exception.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Writes a float into a member path of a component ("color.a", "fillAmount", "Material.color.r"), compiled once per
/// component type and path so animating a property each frame costs no reflection and no boxing.
/// </summary>
internal static class AnimatedMemberAccess
{
    /// <summary>
    /// Failures are cached as null too, so a bad path is searched for only once. Paths compare by
    /// exact case here, so two spellings of one member get separate entries.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Path), Action<object, float>?> Cache = new();

    /// <summary>The setter, or null when the path names no writable number or bool member.</summary>
    public static Action<object, float>? SetterFor(Type componentType, string path) =>
        Cache.GetOrAdd((componentType, path), static key => Build(key.Type, key.Path));

    private static Action<object, float>? Build(Type type, string path)
    {
        var parts = path.Split('.');
        var members = new MemberInfo[parts.Length];
        var current = type;
        for (var i = 0; i < parts.Length; i++)
        {
            // The search uses the declared type of the previous member, so a member found only on
            // a derived runtime type does not resolve.
            var member = FindMember(current, parts[i]);
            if (member is null)
            {
                return null;
            }

            members[i] = member;
            current = MemberType(member);
        }

        var leafType = current;
        if (leafType != typeof(float) && leafType != typeof(double) && leafType != typeof(int) && leafType != typeof(bool))
        {
            return null;
        }

        // Every member whose value gets written back must be writable: the leaf, and each struct on the way.
        for (var i = members.Length - 1; i >= 0; i--)
        {
            if (!CanWrite(members[i]))
            {
                return null;
            }

            // Stops at the first owner that is a class, as it is changed in place. For
            // "Material.color.r", with Material a class and color a struct, r and color must be
            // writable but Material needs only a getter.
            if (i > 0 && !MemberType(members[i - 1]).IsValueType)
            {
                break;
            }
        }

        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(float), "value");
        var variables = new List<ParameterExpression>();
        var body = new List<Expression>();
        Expression owner = Expression.Convert(target, type);
        var owners = new Expression[members.Length];
        for (var i = 0; i < members.Length; i++)
        {
            // owners[i] is the expression members[i] is accessed on: the cast component for 0,
            // otherwise local v(i-1).
            owners[i] = owner;
            if (i == members.Length - 1)
            {
                break;
            }

            // Structs are read into locals, changed there and written back below.
            var local = Expression.Variable(MemberType(members[i]), "v" + i);
            variables.Add(local);
            body.Add(Expression.Assign(local, Expression.MakeMemberAccess(owner, members[i])));
            owner = local;
        }

        // A null class reference along the path is not guarded, so the setter throws when it runs.
        body.Add(Expression.Assign(Expression.MakeMemberAccess(owners[^1], members[^1]), Convert(value, leafType)));
        for (var i = members.Length - 2; i >= 0; i--)
        {
            if (!MemberType(members[i]).IsValueType)
            {
                break;
            }

            // Goes innermost first, so each outer struct receives an already updated inner one.
            // For "color.a" the body is v0 = target.color, v0.a = value, target.color = v0;
            // without the last step only the copy would change.
            body.Add(Expression.Assign(Expression.MakeMemberAccess(owners[i], members[i]), variables[i]));
        }

        var lambda = Expression.Lambda<Action<object, float>>(Expression.Block(variables, body), target, value);
        return lambda.Compile();
    }

    private static Expression Convert(ParameterExpression value, Type leafType)
    {
        if (leafType == typeof(float))
        {
            return value;
        }

        if (leafType == typeof(bool))
        {
            // Exactly 0.5 gives false.
            return Expression.GreaterThan(value, Expression.Constant(0.5f));
        }

        if (leafType == typeof(int))
        {
            // Rounds before the cast, which would otherwise truncate 2.9 to 2. Midpoints go to the
            // even number, so 2.5 gives 2 and 3.5 gives 4.
            var round = typeof(MathF).GetMethod(nameof(MathF.Round), [typeof(float)])!;
            return Expression.Convert(Expression.Call(round, value), typeof(int));
        }

        return Expression.Convert(value, leafType);
    }

    // Public properties first (their setters keep the component's own bookkeeping), then public fields, then private
    // fields; in each, the exact spelling before any other case.
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;
        var properties = Array.FindAll(type.GetProperties(Public), p => p.GetIndexParameters().Length == 0 && p.CanRead);
        var publicFields = type.GetFields(Public);
        var privateFields = new List<FieldInfo>();
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read by itself, most derived first; on equal names the derived field wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!field.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                {
                    privateFields.Add(field);
                }
            }
        }

        MemberInfo?[] tiers =
        [
            Array.Find(properties, p => p.Name == name),
            Array.Find(properties, p => p.Name.Equals(name, StringComparison.OrdinalIgnoreCase)),
            Array.Find(publicFields, f => f.Name == name),
            Array.Find(publicFields, f => f.Name.Equals(name, StringComparison.OrdinalIgnoreCase)),
            privateFields.Find(f => f.Name == name),
            privateFields.Find(f => f.Name.Equals(name, StringComparison.OrdinalIgnoreCase)),
        ];
        foreach (var member in tiers)
        {
            if (member is not null)
            {
                return member;
            }
        }

        // Reached only when the full name matched nothing: "m_Color" is retried as "Color", which
        // can then match a property named color.
        return name.StartsWith("m_", StringComparison.OrdinalIgnoreCase) ? FindMember(type, name[2..]) : null;
    }

    private static Type MemberType(MemberInfo member) => member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;

    /// <summary>
    /// A property with a non-public setter counts as writable; readonly and const fields do not.
    /// </summary>
    private static bool CanWrite(MemberInfo member) => member is PropertyInfo p ? p.CanWrite && p.SetMethod is not null : !((FieldInfo)member).IsInitOnly && !((FieldInfo)member).IsLiteral;
}
