/*
 * Holds the animator's parameters as one float per slot whatever their type, with a parallel array
 * of types and two lookups, by name and by hash, that lead to the same slot. The public getters
 * and setters resolve a slot through Find, which initializes the animator first, and then go
 * through Read or Write, where Check turns a missing or wrongly typed parameter into a single
 * warning. Transitions test the same slots with ConditionHolds and clear triggers with
 * ConsumeTriggers. Initialization rebuilds everything from the controller, so values set earlier
 * are lost after Rebind or after assigning a controller or avatar.
 */
namespace Engine;

public sealed partial class Animator
{
    private readonly Dictionary<string, int> parameterByName = [];
    private readonly Dictionary<int, int> parameterByHash = [];
    private AnimatorControllerParameterType[] parameterTypes = [];
    /// <summary>
    /// Ints are stored as floats too, so they are exact only up to 16777216 either way; 16777217
    /// reads back as 16777216.
    /// </summary>
    private float[] parameterValues = [];

    public int ParameterCount
    {
        get
        {
            EnsureInitialized();
            return parameterValues.Length;
        }
    }

    public bool HasParameter(string name)
    {
        EnsureInitialized();
        return parameterByName.ContainsKey(name);
    }

    public float GetFloat(string name) => Read(Find(name), name, AnimatorControllerParameterType.Float);

    public float GetFloat(int id) => Read(Find(id), id, AnimatorControllerParameterType.Float);

    public void SetFloat(string name, float value) => Write(Find(name), name, AnimatorControllerParameterType.Float, value);

    public void SetFloat(int id, float value) => Write(Find(id), id, AnimatorControllerParameterType.Float, value);

    public int GetInteger(string name) => (int)Read(Find(name), name, AnimatorControllerParameterType.Int);

    public int GetInteger(int id) => (int)Read(Find(id), id, AnimatorControllerParameterType.Int);

    public void SetInteger(string name, int value) => Write(Find(name), name, AnimatorControllerParameterType.Int, value);

    public void SetInteger(int id, int value) => Write(Find(id), id, AnimatorControllerParameterType.Int, value);

    public bool GetBool(string name) => Read(Find(name), name, AnimatorControllerParameterType.Bool) != 0f;

    public bool GetBool(int id) => Read(Find(id), id, AnimatorControllerParameterType.Bool) != 0f;

    public void SetBool(string name, bool value) => Write(Find(name), name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public void SetBool(int id, bool value) => Write(Find(id), id, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken or it is reset.</summary>
    public void SetTrigger(string name) => Write(Find(name), name, AnimatorControllerParameterType.Trigger, 1f);

    public void SetTrigger(int id) => Write(Find(id), id, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Write(Find(name), name, AnimatorControllerParameterType.Trigger, 0f);

    public void ResetTrigger(int id) => Write(Find(id), id, AnimatorControllerParameterType.Trigger, 0f);

    private void InitParameters()
    {
        parameterByName.Clear();
        parameterByHash.Clear();
        var defs = controller == null ? [] : controller.parameters;
        parameterTypes = new AnimatorControllerParameterType[defs.Count];
        parameterValues = new float[defs.Count];
        for (var i = 0; i < defs.Count; i++)
        {
            var def = defs[i];
            parameterTypes[i] = def.type;
            // Triggers take the last arm and start unset.
            parameterValues[i] = def.type switch
            {
                AnimatorControllerParameterType.Float => def.defaultFloat,
                AnimatorControllerParameterType.Int => def.defaultInt,
                AnimatorControllerParameterType.Bool => def.defaultBool ? 1f : 0f,
                _ => 0f,
            };
            // The first of several equal names wins; a later one keeps its slot and counts in
            // ParameterCount, but no lookup reaches it. If two different names share a hash, the
            // id leads to the first while each name still finds its own slot.
            parameterByName.TryAdd(def.name, i);
            parameterByHash.TryAdd(StringToHash(def.name), i);
        }
    }

    private int Find(string name)
    {
        // Must come before the lookup: after a controller change this call rebuilds the tables, so
        // the index fits the arrays that Read and Write then use.
        EnsureInitialized();
        return parameterByName.TryGetValue(name, out var index) ? index : -1;
    }

    private int Find(int id)
    {
        EnsureInitialized();
        return parameterByHash.TryGetValue(id, out var index) ? index : -1;
    }

    /// <summary>
    /// A failed check gives 0, which the callers turn into 0 or false. The name may be a string or
    /// an id and serves only the warning text.
    /// </summary>
    private float Read(int index, object name, AnimatorControllerParameterType type)
    {
        if (!Check(index, name, type))
        {
            return 0f;
        }

        return parameterValues[index];
    }

    private void Write(int index, object name, AnimatorControllerParameterType type, float value)
    {
        if (Check(index, name, type))
        {
            parameterValues[index] = value;
        }
    }

    /// <summary>
    /// Types must match exactly, with no conversion: SetFloat on an Int, or SetBool on a Trigger,
    /// changes nothing. The index test comes first because -1 would throw in the type array.
    /// </summary>
    private bool Check(int index, object name, AnimatorControllerParameterType type)
    {
        if (index < 0)
        {
            WarnOnce($"Animator on {Name} has no parameter \"{name}\".");
            return false;
        }

        if (parameterTypes[index] != type)
        {
            WarnOnce($"Animator parameter \"{name}\" on {Name} is a {parameterTypes[index]}, not a {type}.");
            return false;
        }

        return true;
    }

    /// <summary>A float parameter for a state's speed; a missing one counts as 1 and is reported once.</summary>
    private float ReadFloat(string name)
    {
        // Read is not used here because its fallback of 0 would multiply the state's speed to
        // nothing and stop playback.
        var index = Find(name);
        return Check(index, name, AnimatorControllerParameterType.Float) ? parameterValues[index] : 1f;
    }

    /// <summary>
    /// Looks at the value without checking its type, so Greater with threshold 0.5 also holds for a
    /// true bool. A missing parameter fails even IfNot and so blocks its transition.
    /// </summary>
    private bool ConditionHolds(AnimatorCondition condition)
    {
        if (!parameterByName.TryGetValue(condition.parameter, out var index))
        {
            WarnOnce($"Transition condition on {Name} tests the missing parameter \"{condition.parameter}\".");
            return false;
        }

        var value = parameterValues[index];
        return condition.mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.threshold,
            AnimatorConditionMode.Less => value < condition.threshold,
            AnimatorConditionMode.Equals => value == condition.threshold,
            AnimatorConditionMode.NotEqual => value != condition.threshold,
            _ => false,
        };
    }

    /// <summary>
    /// Take calls this only once the destination is found, so a transition leading nowhere leaves
    /// its triggers set. Layers share the slots and advance in order, so a trigger used by layer 0
    /// is already unset when layer 1 tests it.
    /// </summary>
    private void ConsumeTriggers(AnimatorStateTransition transition)
    {
        foreach (var condition in transition.conditions)
        {
            if (parameterByName.TryGetValue(condition.parameter, out var index) && parameterTypes[index] == AnimatorControllerParameterType.Trigger)
            {
                parameterValues[index] = 0f;
            }
        }
    }
}
