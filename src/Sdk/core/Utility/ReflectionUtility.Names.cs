/*
 * Turns a type name from stored data into a Type by parsing the text and looking the pieces up in
 * the catalogue, without asking the platform to load anything. Resolve drives it: SplitModule cuts
 * off the module, Lookup and then FormerType find the definition, and SplitGenericArguments yields
 * argument names that go back through Resolve. Failure is a null that travels up to the caller; an
 * unknown outer name is silent, while malformed or unknown arguments are logged. Nothing is stored
 * here, and the catalogue is read through Catalogues.Value on each lookup.
 */
namespace Maltrove.Utility;

public static partial class ReflectionUtility
{
    /// <summary>
    /// Resolves "Name`n[[Arg, Module],[Arg, Module]][], Module" in the catalogue: the definition by its current or a
    /// former name (the module, when given, must be the one that defines it), then its arguments the same way.
    /// </summary>
    private static Type? Resolve(string name, bool formerNames)
    {
        var (typeName, module) = SplitModule(name);
        // One array mark is taken per name, before the first '[' is searched, since that search
        // would read the mark as the start of generic arguments.
        var isArray = typeName.EndsWith("[]", StringComparison.Ordinal);
        if (isArray)
        {
            typeName = typeName[..^2].TrimEnd();
        }

        var open = typeName.IndexOf('[', StringComparison.Ordinal);
        var definitionName = open < 0 ? typeName : typeName[..open];
        // A current name wins over a former one, so a new type may reuse a name another type gave
        // up.
        var definition = Lookup(definitionName, module) ?? (formerNames ? FormerType(definitionName, module) : null);
        if (definition is null)
        {
            return null;
        }

        var type = definition;
        if (open >= 0)
        {
            var argumentNames = SplitGenericArguments(typeName[open..]);
            if (argumentNames is null)
            {
                Log.ErrorFormat("'{0}' is not a valid generic arguments format.", typeName[open..]);
                return null;
            }

            // MakeGenericType needs an open definition and a matching count: a two-parameter
            // definition followed by "[[A, M]]" stops here with one argument.
            if (!definition.IsGenericTypeDefinition || definition.GetGenericArguments().Length != argumentNames.Count)
            {
                Log.ErrorFormat("Invalid generic arguments format for type '{0}'. Passed arguments string was: '{1}'", definitionName, typeName[open..]);
                return null;
            }

            var arguments = new Type[argumentNames.Count];
            for (var i = 0; i < arguments.Length; i++)
            {
                // The argument carries its own module, brackets and array mark, so nested generics
                // resolve by recursion under the same formerNames rule.
                var argument = Resolve(StripAssemblyFullyQualifiedTypeName(argumentNames[i]).Trim(), formerNames);
                if (argument is null)
                {
                    Log.ErrorFormat("Unknown type '{0}' while resolving generic type.", argumentNames[i]);
                    return null;
                }

                arguments[i] = argument;
            }

            try
            {
                type = definition.MakeGenericType(arguments);
            }
            catch (ArgumentException)
            {
                // Arguments that break the definition's constraints name no type.
                return null;
            }
        }
        else if (definition.IsGenericTypeDefinition)
        {
            // Arguments are required for a generic definition; an open type could not be
            // instantiated by the caller.
            return null;
        }

        return isArray ? type.MakeArrayType() : type;
    }

    private static Type? Lookup(string fullName, string module)
    {
        // Built-in types match before the module is looked at, so "System.Int32" resolves whatever
        // module the data names.
        if (BuiltInTypes.TryGetValue(fullName, out var builtIn))
        {
            return builtIn;
        }

        if (!Catalogues.Value.Get().ByFullName.TryGetValue(fullName, out var type))
        {
            return null;
        }

        return module.Length == 0 || string.Equals(type.Assembly.GetName().Name, module, StringComparison.Ordinal) ? type : null;
    }

    private static Type? FormerType(string definitionName, string module)
    {
        var formerNames = Catalogues.Value.Get().FormerNames;
        var baseName = definitionName.Split('`')[0];
        // Most specific first: "Old`1, M" tries "Old`1, M", "Old, M", "Old`1", then "Old".
        string[] keys = module.Length == 0
            ? [definitionName, baseName]
            : [definitionName + ", " + module, baseName + ", " + module, definitionName, baseName];
        foreach (var key in keys)
        {
            if (formerNames.TryGetValue(key, out var current))
            {
                var (currentName, currentModule) = SplitModule(current);
                // The first key found decides, even if its target is missing. Lookup does not
                // consult former names, so renames do not chain.
                return Lookup(currentName, currentModule);
            }
        }

        return null;
    }

    /// <summary>Splits at the last comma outside brackets: "Name[[A, M]], Module" gives "Name[[A, M]]" and "Module".</summary>
    private static (string TypeName, string Module) SplitModule(string name)
    {
        // Scanning runs from the end, so ']' raises the depth and '[' lowers it.
        var depth = 0;
        for (var i = name.Length - 1; i >= 0; i--)
        {
            switch (name[i])
            {
                case ']':
                    depth++;
                    break;
                case '[':
                    depth--;
                    break;
                case ',' when depth == 0 && i > 0:
                    return (name[..i].Trim(), name[(i + 1)..].Trim());
                default:
                    break;
            }
        }

        return (name.Trim(), "");
    }

    /// <summary>"[[A, M],[B, M]]" gives "A, M" and "B, M"; nothing when the brackets do not pair up.</summary>
    private static List<string>? SplitGenericArguments(string text)
    {
        if (text.Length < 4 || text[0] != '[' || text[^1] != ']')
        {
            return null;
        }

        var inner = text[1..^1];
        var result = new List<string>();
        var depth = 0;
        var start = -1;
        for (var i = 0; i < inner.Length; i++)
        {
            var c = inner[i];
            if (c == '[')
            {
                if (depth++ == 0)
                {
                    // For inner text "[A, M],[B, M]" start becomes 1 and the bracket closes at 5,
                    // giving "A, M". Deeper brackets stay inside the slice.
                    start = i + 1;
                }
            }
            else if (c == ']')
            {
                if (--depth < 0)
                {
                    return null;
                }

                if (depth == 0)
                {
                    result.Add(inner[start..i]);
                }
            }
            else if (depth == 0 && c != ',' && !char.IsWhiteSpace(c))
            {
                return null;
            }
        }

        return depth == 0 && result.Count > 0 ? result : null;
    }
}
