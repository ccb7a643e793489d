/*
 * Computes a curve with linear and exponential terms from parameters looked up by name.
 */
using Tolm.Core;

/// <summary>baseValue + linearGrowth × x + expo ^ (x + expoBoost), rounded down.</summary>
public class LinearAndExpoGrowthFunction : GrowthFunction
{
    /// <summary>
    /// Values are matched to these names by position, so reordering them changes existing curves.
    /// </summary>
    public override List<string> inputVariableNames => ["baseValue", "linearGrowth", "expo", "expoBoost"];

    public override string helpText => "f(x) = baseValue + linearGrowth  * x + expo ^ (x + expoBoost)";

    public override double Evaluate(float input)
    {
        double x = input;
        // Level 0 still adds expo ^ expoBoost: values 10, 5, 2, 3 give 18.
        return Math.Floor(ReadInput("baseValue") + (ReadInput("linearGrowth") * x) + Math.Pow(ReadInput("expo"), ReadInput("expoBoost") + x));
    }
}
