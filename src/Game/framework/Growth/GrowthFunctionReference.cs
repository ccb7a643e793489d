using Engine;
using Tolm.Core;

/// <summary>A growth function and this user's values of its parameters, evaluated at a level.</summary>
/// <remarks>
/// A plain record embedded in its owner. Values that do not fit the function (too few, or a name the function does
/// not list) evaluate to 0, reported once per reference so a cost read every frame does not flood the log.
/// </remarks>
public class GrowthFunctionReference
{
    public GrowthFunction? function;

    /// <summary>One value per name of the function's <see cref="GrowthFunction.inputVariableNames"/>, in that order.</summary>
    public List<double> inputValues = [];

    [NonSerialized]
    private bool reported;

    /// <summary>0 without a function; else the function at <paramref name="input"/> with this reference's values.</summary>
    public double Evaluate(float input)
    {
        if (function == null)
        {
            return 0;
        }

        var result = function.TryEvaluate(inputValues, input, out var problem);
        if (problem != null && !reported)
        {
            reported = true;
            Debug.LogError(problem, function);
        }

        return result;
    }

    /// <summary>The level as a single-precision number, then <see cref="Evaluate(float)"/>.</summary>
    public double Evaluate(int input) => Evaluate((float)input);
}
