/*
 * Compares two types by reflection, turning their visible members and the field values of fresh
 * instances into sorted lines of text that must match. Members goes through IsVisible and
 * Describe, and Values through Value, while Name replaces each twin's own name so that the
 * expected difference drops out. A failure therefore shows the very member or default that
 * differs. A member meant for the asset alone has to be named in the test's row.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Purchasables;

/// <summary>
/// The scene-component and asset forms of a purchasable, and of a stat upgrade, are written out twice (their bases
/// differ); these tests keep each pair from drifting apart in what it offers and in what a fresh one holds.
/// </summary>
public sealed class TwinTests : IDisposable
{
    /// <summary>
    /// DeclaredOnly leaves out what comes from the base classes, which differ between the twins and
    /// would never match.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Each row a pair of twins: the component form, the asset form, and what only the asset has.</summary>
    [Theory]
    [InlineData(typeof(BasePurchasebleComponent), typeof(BasePurchasebleScriptable), "")]
    [InlineData(typeof(StatUpgradeComponent), typeof(StatUpgradeScriptable), nameof(StatUpgradeScriptable.CreateCalculatedUpgrade))]
    public void TheComponentAndTheAsset_OfferTheSameMembers_AndStartWithTheSameValues(Type component, Type asset, string assetOnly)
    {
        var made = new GameObject("twin").AddComponent(Concrete(component, typeof(PurchasableItemComponent)));
        // The asset type is known only at run time, so the generic method has to be closed and
        // invoked by reflection. The lookup by name alone needs CreateInstance to have a single
        // overload, or GetMethod throws.
        var created = typeof(DataAsset).GetMethod(nameof(DataAsset.CreateInstance))!.MakeGenericMethod(Concrete(asset, typeof(PurchasableItemScriptable))).Invoke(null, null)!;

        Assert.Equal(Members(component, ""), Members(asset, assetOnly));
        Assert.Equal(Values(component, made), Values(asset, created));
    }

    private static Type Concrete(Type twin, Type plain) => twin.IsAbstract ? plain : twin;

    /// <summary>What a subclass or caller sees of the type itself: public and protected members, one line each.</summary>
    private static List<string> Members(Type twin, string except) =>
        [.. twin.GetMembers(Declared).Where(m => IsVisible(m) && m.Name != except).Select(m => Describe(m, twin)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Static fields, constants among them, are masked out because only the state of a fresh
    /// instance is compared. The lines are sorted because reflection promises no order.
    /// </summary>
    private static List<string> Values(Type twin, object instance) =>
        [.. twin.GetFields(Declared & ~BindingFlags.Static).Where(f => f.IsPublic || f.IsFamily).Select(f => f.Name + " = " + Value(f.GetValue(instance), 0)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Accessors and operators carry a special name and are skipped, since properties and events
    /// are listed themselves; constructors carry one too and are let back in. A property counts by
    /// its getter and an event by its add method.
    /// </summary>
    private static bool IsVisible(MemberInfo member) => member switch
    {
        FieldInfo f => f.IsPublic || f.IsFamily,
        MethodBase m => (!m.IsSpecialName || m is ConstructorInfo) && (m.IsPublic || m.IsFamily),
        PropertyInfo p => p.GetMethod is { } get && (get.IsPublic || get.IsFamily),
        EventInfo e => e.AddMethod is { } add && (add.IsPublic || add.IsFamily),
        Type t => t.IsNestedPublic || t.IsNestedFamily,
        _ => false,
    };

    /// <summary>
    /// The line holds whatever should break the match: type, access, serialization attributes,
    /// parameter names and defaults, and a visible setter. Enums are matched before other nested
    /// types so that their names and numbers are compared too.
    /// </summary>
    private static string Describe(MemberInfo member, Type twin) => member switch
    {
        FieldInfo f => $"{Access(f.IsPublic)} field {Name(f.FieldType, twin)} {f.Name}{(f.IsDefined(typeof(NonSerializedAttribute)) ? " [NonSerialized]" : "")}{(f.IsDefined(typeof(SerializeFieldAttribute)) ? " [SerializeField]" : "")}",
        ConstructorInfo c => $"{Access(c.IsPublic)} constructor({Parameters(c, twin)})",
        MethodInfo m => $"{Access(m.IsPublic)} {Kind(m)} method {Name(m.ReturnType, twin)} {m.Name}({Parameters(m, twin)})",
        PropertyInfo p => $"{Access(p.GetMethod!.IsPublic)} {Kind(p.GetMethod)} property {Name(p.PropertyType, twin)} {p.Name}{(p.SetMethod is { } set && (set.IsPublic || set.IsFamily) ? " set" : "")}",
        EventInfo e => $"{Access(e.AddMethod!.IsPublic)} event {Name(e.EventHandlerType!, twin)} {e.Name}",
        Type t when t.IsEnum => $"enum {t.Name} {{ {string.Join(", ", Enum.GetNames(t).Select(n => n + " = " + Convert.ToInt64(Enum.Parse(t, n), CultureInfo.InvariantCulture)))} }}",
        Type t => $"type {t.Name}",
        _ => member.ToString()!,
    };

    private static string Access(bool isPublic) => isPublic ? "public" : "protected";

    /// <summary>
    /// The order matters: an override is also virtual, so it is tested first. A method that is
    /// virtual only because it implements an interface is marked final as well and counts as plain.
    /// </summary>
    private static string Kind(MethodInfo method) =>
        method.IsStatic ? "static"
        : method.GetBaseDefinition().DeclaringType != method.DeclaringType ? "override"
        : method.IsVirtual && !method.IsFinal ? "virtual"
        : "plain";

    private static string Parameters(MethodBase method, Type twin) =>
        string.Join(", ", method.GetParameters().Select(p => Name(p.ParameterType, twin) + " " + p.Name + (p.HasDefaultValue ? " = " + Value(p.DefaultValue, 0) : "")));

    /// <summary>A type's name, with the twin itself and the types nested in it named alike on both sides.</summary>
    private static string Name(Type type, Type twin)
    {
        if (type == twin)
        {
            return "Twin";
        }

        // An enum nested in each twin is a different type on each side, yet both print as
        // Twin.CalculationMode, for example. Arrays and generic arguments recurse, so the renaming
        // also reaches inside them.
        if (type.DeclaringType == twin)
        {
            return "Twin." + type.Name;
        }

        if (type.IsArray)
        {
            return Name(type.GetElementType()!, twin) + "[]";
        }

        // Reflection names a generic type with its arity, as in List`1; the text before the
        // backtick is kept and the arguments are written out, giving List<Double>.
        return type.IsGenericType
            ? type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)] + "<" + string.Join(", ", type.GetGenericArguments().Select(a => Name(a, twin))) + ">"
            : type.Name;
    }

    /// <summary>
    /// The order of the arms matters: a string is also enumerable and an enum is also formattable,
    /// so both come before those cases. Numbers use the invariant culture to read the same on any
    /// machine. Other objects are opened field by field at depths 0 to 2 and shown by type name
    /// alone from depth 3, which stops object references that lead back to themselves.
    /// </summary>
    private static string Value(object? value, int depth) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        Enum e => e.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(i => Value(i, depth + 1))) + "]",
        _ when depth < 3 => value.GetType().Name + " { " + string.Join(", ", value.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name + " = " + Value(f.GetValue(value), depth + 1))) + " }",
        _ => value.GetType().Name,
    };
}
