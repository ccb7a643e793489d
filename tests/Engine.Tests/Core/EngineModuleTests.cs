/*
 * Checks when an engine's modules are called and in what order. The small modules below count or
 * log their calls, and each Step runs one frame through its stages, with rendering before the
 * frame end.
 */
namespace Engine.Tests.Core;

public class EngineModuleTests
{
    [Fact]
    public void AModuleMadeDuringAStage_JoinsFromTheNextStage_WithoutBreakingTheWalk()
    {
        using var test = new TestEngine();
        var maker = test.Engine.Module<MakesAnotherOnRender>();

        test.Step();
        var made = test.Engine.FindModule<Counting>()!;
        // Made in the middle of the first frame's render stage, the module misses that stage but
        // takes part in the frame end of the same frame.
        Assert.Equal(0, made.renders);
        Assert.Equal(1, made.frameEnds);

        test.Step();
        Assert.Equal(1, made.renders);
        Assert.Empty(test.Log.Errors);
        Assert.Equal(2, maker.renders);
    }

    [Fact]
    public void Modules_RunInOrder_AndEqualOrdersKeepTheirArrival()
    {
        using var test = new TestEngine();
        var log = new List<string>();
        // Added out of order on purpose: 10, 0, 0 must run as 0, 0, 10, and the two equal ones in
        // the order they were added.
        test.Engine.AddModule(new Named("late", 10, log));
        test.Engine.AddModule(new Named("first", 0, log));
        test.Engine.AddModule(new Named("second", 0, log));

        test.Step();

        Assert.Equal(["first", "second", "late"], log);
    }

    private sealed class MakesAnotherOnRender : EngineModule
    {
        public int renders;

        protected internal override void OnRender()
        {
            renders++;
            // Adds to the engine's modules while the engine is going through them.
            Engine.Module<Counting>();
        }
    }

    private sealed class Counting : EngineModule
    {
        public int renders;
        public int frameEnds;

        protected internal override void OnRender() => renders++;

        protected internal override void OnFrameEnd() => frameEnds++;
    }

    private sealed class Named(string name, int order, List<string> log) : EngineModule
    {
        public override int Order => order;

        protected internal override void OnRender() => log.Add(name);
    }
}
