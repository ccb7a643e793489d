/*
 * Checks that state reached through static members belongs to the current engine. Making an engine
 * makes it current, and MakeCurrent switches back to an earlier one.
 */
namespace Engine.Tests.Core;

public class EngineLocalTests
{
    /// <summary>
    /// One static instance serves all engines; the values differ by engine and start at 0 here, or
    /// at a new list for the field below.
    /// </summary>
    private static readonly EngineLocal<int> Counter = new();
    private static readonly EngineLocal<List<string>> Items = new(() => []);

    [Fact]
    public void EachEngine_HasItsOwnValue()
    {
        using var first = new TestEngine();
        Counter.Value = 5;
        Items.Value.Add("first");

        using var second = new TestEngine();
        Assert.Equal(0, Counter.Value);
        Assert.Empty(Items.Value);
        Counter.Value = 9;

        first.Engine.MakeCurrent();
        Assert.Equal(5, Counter.Value);
        Assert.Equal(["first"], Items.Value);
    }

    [Fact]
    public void TheRandomSource_RepeatsForTheSameSeed()
    {
        using var first = new TestEngine(seed: 42);
        var a = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();
        // The first engine has already drawn five numbers, so a match shows that the second has a
        // sequence of its own.
        using var second = new TestEngine(seed: 42);
        var b = Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray();

        Assert.Equal(a, b);
    }

    [Fact]
    public void WithoutAnEngine_FacadesSaySo()
    {
        // A new thread has served no engine, so none can be left on it.
        var thread = new Thread(() =>
        {
            var error = Assert.Throws<InvalidOperationException>(() => Engine.Time.GameTime);
            Assert.Contains("No engine", error.Message, StringComparison.Ordinal);
        });
        thread.Start();
        thread.Join();
    }
}
