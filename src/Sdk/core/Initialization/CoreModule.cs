namespace Maltrove;

/// <summary>The older name of <see cref="CoreService"/>, kept for older services.</summary>
public abstract class CoreModule : CoreService
{
}
