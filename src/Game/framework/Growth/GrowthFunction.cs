using Engine;

namespace Tolm.Core;

/// <summary>
/// A curve of the economy, shared by every user: it knows its formula and its parameters' names, while the values
/// belong to each user's <see cref="GrowthFunctionReference"/> and are handed over for each evaluation.
/// </summary>
/// <remarks>Main thread only: <see cref="inputValues"/> is replaced by every evaluation, so evaluations must not interleave.</remarks>
public abstract class GrowthFunction : DataAsset
{
    /// <summary>The values of the evaluation running now: the calling reference's own list.</summary>
    [NonSerialized]
    public List<double> inputValues = [];

    // Set when the formula asked for a value the list does not give, so the evaluation yields 0 instead of nonsense.
    [NonSerialized]
    private string? missingInput;

    // The names read once: evaluations run every time a price or an effect is shown, and the public list is new each call.
    [NonSerialized]
    private List<string>? names;

    /// <summary>The parameters' names, in the order of their values; a new list on each call.</summary>
    public virtual List<string> inputVariableNames => ["test"];

    /// <summary>The formula as text; nothing reads it.</summary>
    public virtual string helpText => "f(x) = ...";

    public abstract double Evaluate(float input);

    /// <summary>Takes <paramref name="inputValues"/> (the list itself) as the current values and evaluates; 0 and an error when a value is missing.</summary>
    public double EvaluateInternal(List<double> inputValues, float input)
    {
        var result = TryEvaluate(inputValues, input, out var problem);
        if (problem != null)
        {
            Debug.LogError(problem, this);
        }

        return result;
    }

    /// <summary>The value of the named parameter in the current values; 0 when the name or its value is missing.</summary>
    public double ReadInput(string name)
    {
        var index = Names.IndexOf(name);
        if (index >= 0 && index < inputValues.Count)
        {
            return inputValues[index];
        }

        missingInput ??= index < 0
            ? "the parameter \"" + name + "\" is not one of " + string.Join(", ", inputVariableNames)
            : "no value is given for \"" + name + "\"";
        return 0;
    }

    /// <summary>The evaluation, or 0 with the reason in <paramref name="problem"/> when the values do not fit the formula.</summary>
    internal double TryEvaluate(List<double>? inputValues, float input, out string? problem)
    {
        this.inputValues = inputValues ?? [];
        var names = Names;
        if (this.inputValues.Count < names.Count)
        {
            problem = Describe(input, names.Count + " values are needed (" + string.Join(", ", names) + ") but " + this.inputValues.Count + " are given");
            return 0;
        }

        missingInput = null;
        var result = Evaluate(input);
        problem = missingInput != null ? Describe(input, missingInput) : null;
        missingInput = null;
        return problem != null ? 0 : result;
    }

    private List<string> Names => names ??= inputVariableNames;

    private string Describe(float input, string reason) => "The growth function " + Name + " evaluated at " + input + " gives 0: " + reason + ".";
}
