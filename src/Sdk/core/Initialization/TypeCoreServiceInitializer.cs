/*
 * Describes a service by its concrete class: the constructor settles the type it is known by, then
 * reads the class's declarations.
 */
using System.Reflection;

namespace Maltrove.Initialization;

/// <summary>The initializer of a service class that no basic-service interface covers.</summary>
public class TypeCoreServiceInitializer<T> : CoreServiceInitializer<T>
    where T : class, ICoreServiceBase
{
    private readonly Type serviceType;

    public TypeCoreServiceInitializer(Type serviceType)
    {
        this.serviceType = serviceType ?? throw new ArgumentNullException(nameof(serviceType));
        // A class without a marked interface is known by itself. With several marked ones, the
        // choice follows the order of GetInterfaces, which reflection does not guarantee.
        ServiceIdentifyingType = serviceType.GetInterfaces().FirstOrDefault(static i => i.GetCustomAttribute<ServiceIdentifyingTypeAttribute>(false) is not null) ?? serviceType;
        ReadDeclarations(serviceType);
    }

    public override Type ServiceType => serviceType;

    public override Type ServiceIdentifyingType { get; }
}
