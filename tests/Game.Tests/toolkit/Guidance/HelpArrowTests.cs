/*
 * Exercises the arrows that point at a target, through the static HelpArrow.Show and the toAdd and
 * targets lists of the one component built in the constructor. A typical test calls Show, steps
 * the engine so that the new record moves from toAdd to targets, then changes the target, a flag
 * or the player and steps again to see the outcome. xUnit creates a new instance per test, so the
 * engine, the component and the calls list are fresh. The engine field is initialised before the
 * constructor body, which creates its objects in it.
 */
using System.Numerics;
using Engine;
using Game.Tests.World.Characters;

namespace Game.Tests.Toolkit.Guidance;

public sealed class HelpArrowTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly List<string> calls = [];
    private readonly HelpArrow arrows;

    public HelpArrowTests()
    {
        var root = new GameObject("HelpArrow");
        // The root stays inactive while it is put together, so that the component wakes only at
        // SetActive(true), with helperArrow already assigned for it to hide.
        root.SetActive(false);
        var template = Primitives.CreatePrimitive(PrimitiveType.Cube);
        template.Name = "Arrow";
        template.Transform.SetParent(root.Transform, false);
        arrows = root.AddComponent<HelpArrow>();
        arrows.helperArrow = template;
        root.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Wake_HidesTheTemplate_AndAnArrowJoinsInTheLateStepAfterShow_PointingAtItsTarget()
    {
        Assert.False(arrows.helperArrow!.ActiveSelf);
        var target = Target(new Vector3(10, 0, 0));

        HelpArrow.Show("go", target, () => false);
        Assert.Single(arrows.toAdd);
        Assert.Empty(arrows.targets);
        host.Step();

        var record = Assert.Single(arrows.targets);
        Assert.True(record.arrow!.ActiveSelf);
        // Two unit vectors have a dot product of 1 only when they point the same way; here the
        // target lies along +X.
        Assert.Equal(1f, Vector3.Dot(record.arrow.Transform.Forward, Vector3.UnitX), 3);
    }

    [Fact]
    public void APassedTest_RunsTheCallbackOnce_AndDestroysTheArrow()
    {
        var done = false;
        HelpArrow.Show("go", Target(new Vector3(10, 0, 0)), () => done, callback: () => calls.Add("done"));
        host.Step();
        // Taken while the record is still listed, because targets no longer leads to the arrow
        // once it is dropped.
        var arrow = arrows.targets[0].arrow;

        done = true;
        // Three frames rather than one, so that a callback repeated on a later frame would show up
        // as a second "done".
        host.StepFrames(3);

        Assert.Equal(["done"], calls);
        Assert.Empty(arrows.targets);
        // The local keeps its reference, so this relies on the engine's == treating a destroyed
        // object as null.
        Assert.True(arrow == null);
    }

    [Fact]
    public void AThrowingCallback_IsLogged_AndItsArrowStillCompletesOnce_WhileTheOthersGoOn()
    {
        var done = false;
        HelpArrow.Show("bad", Target(new Vector3(10, 0, 0)), () => done, callback: () =>
        {
            calls.Add("bad");
            throw new InvalidOperationException("boom");
        });
        // Both arrows share one flag and so pass together; the throwing one is queued first, so
        // its exception comes before the good one's turn.
        HelpArrow.Show("good", Target(new Vector3(10, 0, 0)), () => done, callback: () => calls.Add("good"));
        host.Step();

        done = true;
        host.StepFrames(3);

        Assert.Equal(["bad", "good"], calls);
        Assert.Empty(arrows.targets);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void AVanishedTarget_DropsItsArrow_WithoutTheCallback()
    {
        var target = Target(new Vector3(10, 0, 0));
        HelpArrow.Show("go", target, () => false, callback: () => calls.Add("done"));
        host.Step();
        var arrow = arrows.targets[0].arrow;

        EngineObject.Destroy(target.GameObject);
        host.StepFrames(2);

        Assert.Empty(arrows.targets);
        Assert.True(arrow == null);
        Assert.Empty(calls);
    }

    [Fact]
    public void ATargetWithinTheRadius_HidesItsArrow_UntilItIsFarAgain()
    {
        var target = Target(new Vector3(2, 0, 0));
        HelpArrow.Show("go", target, () => false);
        host.Step();
        var arrow = arrows.targets[0].arrow!;
        Assert.False(arrow.ActiveSelf);

        target.Position = new Vector3(0, 0, 5);
        host.Step();
        Assert.True(arrow.ActiveSelf);
    }

    [Fact]
    public void OneIdTwiceInAFrame_AddsTwoArrows_ButALaterCallIsIgnoredWhileOneIsShown()
    {
        var target = Target(new Vector3(10, 0, 0));
        HelpArrow.Show("go", target, () => false);
        // The check for a repeated id looks at arrows already shown, not at those waiting in
        // toAdd: two calls before the step give two records, and the third, after it, adds none.
        HelpArrow.Show("go", target, () => false);
        host.Step();
        HelpArrow.Show("go", target, () => false);
        host.Step();

        Assert.Equal(2, arrows.targets.Count);
    }

    [Fact]
    public void TheDefaultTest_PassesWhenTheLocalPlayerIsWithin1UnitOfTheTarget()
    {
        var target = Target(new Vector3(10, 0, 0));
        HelpArrow.Show("go", target, callback: () => calls.Add("reached"));
        host.StepFrames(2);
        Assert.Empty(calls);

        var player = CharacterFixture.Player(setUp: static p => p.useCurrencyInventoryModule = false).Transform;
        // 10 - 9.2 leaves 0.8 units to the target, inside the limit of 1.
        player.Position = new Vector3(9.2f, 0, 0);
        host.Step();

        Assert.Equal(["reached"], calls);
    }

    [Fact]
    public void AColour_TintsTheCopysRenderer_NotTheTemplates()
    {
        HelpArrow.Show("go", Target(new Vector3(10, 0, 0)), () => false, Color.Red);
        // Show makes the copy itself, so it can be inspected in toAdd without a step.
        var copy = arrows.toAdd[0].arrow!;

        Assert.Equal(Color.Red, copy.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.NotEqual(Color.Red, arrows.helperArrow!.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    private static Transform Target(Vector3 position)
    {
        var t = new GameObject("Target").Transform;
        t.Position = position;
        return t;
    }
}
