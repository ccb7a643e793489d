/*
 * Computes a straight line from two inputs, read by name at each evaluation.
 */
using Tolm.Core;

/// <summary>baseValue + linearGrowth × x, unrounded.</summary>
public class LinearGrowthFunction : GrowthFunction
{
    public override List<string> inputVariableNames => ["baseValue", "linearGrowth"];

    public override string helpText => "f(x) = baseValue + linearGrowth * x";

    /// <summary>
    /// Base 10 and growth 2 give 16 at input 3.
    /// </summary>
    public override double Evaluate(float input) => ReadInput("baseValue") + (ReadInput("linearGrowth") * input);
}
