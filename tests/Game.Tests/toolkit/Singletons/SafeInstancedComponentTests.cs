/*
 * Checks singletons that are placed in a scene. A component registers itself as the type's
 * instance when it wakes, so the last to wake wins, and an access searches the active objects when
 * no live instance is registered. Unlike the managers, a missing one is neither created nor
 * logged, and duplicates are left alone.
 */
using Engine;

namespace Game.Tests.Toolkit.Singletons;

public sealed class SafeInstancedComponentTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TwoComponentsWakingInTurn_TheLastWins_AndTheFirstStays()
    {
        var first = new GameObject("First").AddComponent<TestPlacedComponent>();
        var second = new GameObject("Second").AddComponent<TestPlacedComponent>();
        host.Step();

        Assert.Same(second, TestPlacedComponent.instance);
        Assert.True(first);
        Assert.Empty(host.Log.Entries);
    }

    [Fact]
    public void Access_WithNone_ReturnsNothingSilently_AndSearchesAgainNextTime()
    {
        var inactive = new GameObject("Inactive");
        // The object is turned off before the component is added, so the component does not wake
        // and register.
        inactive.SetActive(false);
        inactive.AddComponent<TestPlacedComponent>();

        Assert.True(TestPlacedComponent.instance == null);
        // The second access shows that an empty result does not log on a repeat either. Activating
        // the object below then makes the component available.
        Assert.True(TestPlacedComponent.instance == null);
        Assert.Empty(host.Log.Entries);

        inactive.SetActive(true);
        Assert.Same(inactive.GetComponent<TestPlacedComponent>(), TestPlacedComponent.instance);
    }

    [Fact]
    public void Access_AfterTheRegisteredOneWasDestroyed_AdoptsTheFirstActiveOne()
    {
        var first = new GameObject("First").AddComponent<TestPlacedComponent>();
        var second = new GameObject("Second").AddComponent<TestPlacedComponent>();
        // The second one woke last and holds the registration. The first will not wake again, so
        // only a search can find it once the second is gone.
        EngineObject.Destroy(second.GameObject);
        host.Step();

        Assert.Same(first, TestPlacedComponent.instance);
    }

    [Fact]
    public void Instance_IsNotKeptAcrossSceneLoads()
    {
        host.Engine.Scenes.Register("Empty", _ => { });
        var placed = new GameObject("Placed").AddComponent<TestPlacedComponent>();

        host.Engine.Scenes.Load("Empty");

        // The variable still holds a reference, but the engine's equality treats a destroyed
        // object as null.
        Assert.True(placed == null);
        Assert.True(TestPlacedComponent.instance == null);
    }

    [Fact]
    public void DerivedWakeStep_RunsAfterTheRegistration()
    {
        var extended = new GameObject("Extended").AddComponent<TestExtendedComponent>();

        Assert.True(extended.instanceWasSetBeforeOwnWake);
        Assert.Same(extended, TestExtendedComponent.instance);
    }
}
