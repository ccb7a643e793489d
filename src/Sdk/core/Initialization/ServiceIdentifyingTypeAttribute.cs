namespace Maltrove;

/// <summary>On a service interface: a service class is known by the first of its interfaces that carries this.</summary>
[AttributeUsage(AttributeTargets.Interface, Inherited = false)]
public sealed class ServiceIdentifyingTypeAttribute : Attribute
{
}
