/*
 * Computes an exponential curve from parameters that ReadInput looks up by name.
 */
using Tolm.Core;

/// <summary>baseValue + expo ^ x, rounded up.</summary>
public class ExponentialGrowthFunction : GrowthFunction
{
    public override List<string> inputVariableNames => ["baseValue", "expo"];

    public override string helpText => "f(x) = baseValue + expo ^ x";

    /// <summary>
    /// With baseValue 10 and expo 2, level 0 gives 11, since 2 ^ 0 adds 1.
    /// </summary>
    public override double Evaluate(float input) => Math.Ceiling(ReadInput("baseValue") + Math.Pow(ReadInput("expo"), input));
}
