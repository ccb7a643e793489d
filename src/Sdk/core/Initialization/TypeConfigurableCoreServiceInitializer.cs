/*
 * Finds the class that implements a basic service and gives it to the base initializer. The
 * constructor resolves the type once, reads its declarations if one was found, and ServiceType
 * answers that stored result from then on. Resolution takes a path from the interface's
 * ServiceTypeKeyAttribute, looks it up through FindLeaf, and turns to the default only when no
 * name is configured.
 */
using System.Reflection;
using Maltrove.Utility;

namespace Maltrove.Initialization;

/// <summary>The initializer of a basic service: the configuration (or the interface's default) names its implementation.</summary>
public class TypeConfigurableCoreServiceInitializer<T> : CoreServiceInitializer<T>
    where T : class, ICoreServiceBase
{
    private readonly Type serviceIdentifyingType;
    private readonly PropertyTree config;
    /// <summary>
    /// Null after construction means that no implementation was found, and that no declarations
    /// were read.
    /// </summary>
    private Type? serviceType;

    public TypeConfigurableCoreServiceInitializer(Type serviceIdentifyingType, PropertyTree config)
    {
        this.serviceIdentifyingType = serviceIdentifyingType ?? throw new ArgumentNullException(nameof(serviceIdentifyingType));
        this.config = config ?? new PropertyTree();
        // This is a virtual call made during construction: the fields above must be set first, and
        // an override runs before its own class's constructor body.
        serviceType = ResolveServiceType();
        if (serviceType is not null)
        {
            ReadDeclarations(serviceType);
        }
    }

    public override Type? ServiceType => serviceType;

    public override Type ServiceIdentifyingType => serviceIdentifyingType;

    public virtual Type TypeDefiningAttributeType => typeof(ServiceTypeKeyAttribute);

    /// <summary>The configured implementation, else the default; a configured name that matches nothing is logged.</summary>
    public virtual Type? ResolveServiceType()
    {
        var attribute = serviceIdentifyingType.GetCustomAttribute<ServiceTypeKeyAttribute>(false);
        if (attribute is null)
        {
            Log.ErrorFormat("Cannot Initialize Service of type {0}. No 'ServiceTypeKeyAttribute' found on it.", serviceIdentifyingType.FullName);
            return null;
        }

        var configured = FindLeaf(config, attribute.TypeKey);
        if (!string.IsNullOrEmpty(configured))
        {
            var type = ReflectionUtility.GetTypeIncludingFormerNames(configured);
            if (type is null)
            {
                Log.ErrorFormat("The reflected type {0} was not found in Assembly. This might have happened because of namespace change. Please verify your 'Services Facade Config'", configured);
            }

            // May be null: a configured name that matches nothing does not fall back to the
            // default type.
            return type;
        }

        return string.IsNullOrEmpty(attribute.DefaultType) ? null : ReflectionUtility.GetTypeIncludingFormerNames(attribute.DefaultType);
    }

    /// <summary>The text at a path, without the tree's warning for a missing step: most basic services are not configured.</summary>
    private static string? FindLeaf(PropertyTree tree, string path)
    {
        // For "servicesFacade/servicesConfig/audioServiceType" the loop descends through the first
        // two parts, and the last is read as a property.
        var parts = path.Split(PropertyTree.ConfigTreeSeparatorChar);
        for (var i = 0; i < parts.Length - 1; i++)
        {
            if (!tree.PropertyTrees.TryGetValue(parts[i], out var next))
            {
                return null;
            }

            tree = next;
        }

        return tree.Properties.TryGetValue(parts[^1], out var leaf) ? leaf.Value : null;
    }
}
