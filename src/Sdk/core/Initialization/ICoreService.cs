namespace Maltrove;

/// <summary>The marker every service class carries; the core finds its services by it.</summary>
public interface ICoreService : ICoreServiceBase
{
}
