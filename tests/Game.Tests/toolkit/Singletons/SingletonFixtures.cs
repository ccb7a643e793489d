/*
 * Closes each generic singleton base over a type of its own, so that the tests have concrete
 * managers, components and assets to look up.
 */
namespace Game.Tests.Toolkit.Singletons;

internal sealed class TestManager : SafeInstancedManager<TestManager>
{
}

internal sealed class TestPlacedComponent : SafeInstancedComponent<TestPlacedComponent>
{
}

internal sealed class TestExtendedComponent : SafeInstancedComponent<TestExtendedComponent>
{
    public bool instanceWasSetBeforeOwnWake;

    protected override void OnWake()
    {
        base.OnWake();
        // Read after the base call, so it is true only if the base registered this component
        // first.
        instanceWasSetBeforeOwnWake = instance == this;
    }
}

internal sealed class TestSettings : SafeInstancedAsset<TestSettings>
{
}
