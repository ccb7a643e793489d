/*
 * Checks the growth curves and the references that supply their values. A GrowthFunctionReference
 * pairs a function, which many references can share, with its own list of values, and Evaluate
 * hands that list to the function before computing a level. A missing function gives zero
 * silently, while too few values or an unlisted name give zero and log one error per reference.
 */
using Engine;
using Tolm.Core;

namespace Game.Tests.Framework.Growth;

public sealed class GrowthFunctionTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear results are not rounded: 1 + 0.25 * 1 stays 1.25. The exponential curve rounds up, so
    /// 10 + 1.5 ^ 3 = 13.375 gives 14. The combined curve rounds down, so 0 + 0.5 * 1 + 1 ^ 1 = 1.5
    /// gives 1. A surplus value such as 99 is ignored.
    /// </summary>
    [Theory]
    [InlineData("linear", new[] { 10d, 2 }, 3, 16)]
    [InlineData("linear", new[] { 1d, 0.25 }, 1, 1.25)]
    [InlineData("linear", new[] { 10d, 2 }, -1, 8)]
    [InlineData("linear", new[] { 10d, 2, 99 }, 3, 16)]
    [InlineData("expo", new[] { 10d, 1.5 }, 3, 14)]
    [InlineData("expo", new[] { 0d, 1 }, 0, 1)]
    [InlineData("expo", new[] { 0d, 1 }, 57, 1)]
    [InlineData("expo", new[] { 0.5, 2 }, 0, 2)]
    [InlineData("expo", new[] { 0d, 2 }, -1, 1)]
    [InlineData("both", new[] { 100d, 10, 2, 1 }, 3, 146)]
    [InlineData("both", new[] { 0d, 0.5, 1, 0 }, 1, 1)]
    [InlineData("both", new[] { 0d, 0.5, 2, -1 }, 0, 0)]
    public void Curves_FollowTheirFormula_AndRoundAsTheirKindDoes(string kind, double[] values, int level, double expected)
    {
        var reference = Reference(Function(kind), values);

        Assert.Equal(expected, reference.Evaluate(level));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("linear", "f(x) = baseValue + linearGrowth * x", new[] { "baseValue", "linearGrowth" })]
    [InlineData("expo", "f(x) = baseValue + expo ^ x", new[] { "baseValue", "expo" })]
    [InlineData("both", "f(x) = baseValue + linearGrowth  * x + expo ^ (x + expoBoost)", new[] { "baseValue", "linearGrowth", "expo", "expoBoost" })]
    public void Curves_NameTheirParametersInValueOrder(string kind, string help, string[] names)
    {
        var function = Function(kind);

        Assert.Equal(help, function.helpText);
        Assert.Equal(names, function.inputVariableNames);
        // Every read returns a new list, so a caller that changes one does not alter the
        // function's names.
        Assert.NotSame(function.inputVariableNames, function.inputVariableNames);
    }

    [Fact]
    public void AReferenceWithoutFunction_GivesZeroAtEveryLevel()
    {
        var reference = new GrowthFunctionReference { inputValues = [10, 2] };

        Assert.Equal((0d, 0d, 0d), (reference.Evaluate(0), reference.Evaluate(7), reference.Evaluate(-3f)));
    }

    [Fact]
    public void AReferenceToADestroyedFunction_GivesZero()
    {
        var function = Function("linear");
        var reference = Reference(function, [10, 2]);
        // The reference still holds the destroyed function, which must count as missing, so level
        // 3 gives 0 and not 16.
        EngineObject.DestroyImmediate(function);

        Assert.Equal(0, reference.Evaluate(3));
    }

    [Fact]
    public void OneSharedFunction_EvaluatesEachReferenceWithItsOwnValues_TakingTheListItself()
    {
        var linear = Function("linear");
        var cheap = Reference(linear, [1, 1]);
        var dear = Reference(linear, [100, 50]);

        Assert.Equal((4d, 250d, 4d), (cheap.Evaluate(3), dear.Evaluate(3), cheap.Evaluate(3)));
        // The function keeps the very list of the reference evaluated last, here cheap, and not a
        // copy. Its values therefore change with each evaluation, which is why every reference
        // hands over its own list again.
        Assert.Same(cheap.inputValues, linear.inputValues);
        Assert.Equal(16, linear.EvaluateInternal([10, 2], 3));
    }

    [Fact]
    public void TooFewValues_GiveZero_WithOneErrorPerReference()
    {
        var expo = Function("expo");
        var first = Reference(expo, [10]);
        var second = Reference(expo, []);

        // The first reference fails three times and the second once, yet only two errors are
        // logged. The function itself stays usable, as the complete reference below shows.
        var results = new[] { first.Evaluate(1), first.Evaluate(2), second.Evaluate(1), first.Evaluate(3) };

        Assert.Equal([0d, 0, 0, 0], results);
        Assert.Equal(2, host.Errors.Count());
        Assert.Contains("2 values are needed (baseValue, expo) but 1 are given", host.Errors.First(), StringComparison.Ordinal);
        Assert.Equal(14, Reference(expo, [10, 1.5]).Evaluate(3));
    }

    [Fact]
    public void AFormulaAskingForAnUnlistedName_GivesZero_WithOneErrorPerReference()
    {
        // Two values satisfy the two listed names, so the count check passes and the failure comes
        // from reading "slope" inside the formula.
        var reference = Reference(DataAsset.CreateInstance<MisnamedGrowthFunction>(), [3, 4]);

        Assert.Equal((0d, 0d), (reference.Evaluate(1), reference.Evaluate(2)));
        Assert.Single(host.Errors, e => e.Contains("\"slope\" is not one of start, rise", StringComparison.Ordinal));
    }

    /// <summary>
    /// Any kind other than "linear" or "expo" yields the combined curve.
    /// </summary>
    private static GrowthFunction Function(string kind) => kind switch
    {
        "linear" => DataAsset.CreateInstance<LinearGrowthFunction>(),
        "expo" => DataAsset.CreateInstance<ExponentialGrowthFunction>(),
        _ => DataAsset.CreateInstance<LinearAndExpoGrowthFunction>(),
    };

    /// <summary>
    /// Copies the values into a new collection, so references do not share the array that was
    /// passed in.
    /// </summary>
    private static GrowthFunctionReference Reference(GrowthFunction function, double[] values) =>
        new() { function = function, inputValues = [.. values] };

    /// <summary>A formula that reads a name its own list does not give.</summary>
    private sealed class MisnamedGrowthFunction : GrowthFunction
    {
        public override List<string> inputVariableNames => ["start", "rise"];

        public override double Evaluate(float input) => ReadInput("start") + (ReadInput("slope") * input);
    }
}
