namespace Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: each layer runs its state machine, the clips of the
/// playing states pose the objects under this one, and their events call methods by name on this object's behaviours.
/// </summary>
/// <remarks>
/// <para>Each frame, in the after-update stage (after the per-frame calls and routines, before the late calls), every
/// live animator: advances its layers by the frame time (scaled, or unscaled with <see cref="AnimatorUpdateMode.UnscaledTime"/>)
/// times <see cref="Speed"/> and takes the transitions whose conditions hold; writes the blended pose; runs the
/// inverse-kinematics pass (<c>OnAnimatorIK</c> on this object's behaviours, then the hand and foot goals); and last
/// sends the events that the advance passed over, each once per pass through its clip, however far the frame jumped.</para>
/// <para>While disabled (or inactive) nothing is written, so physics or code own the bones. Enabled again, the skeleton's
/// rest pose and the current pose are written at once. Playback state survives being disabled.</para>
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private readonly List<AnimationEvent> pendingEvents = [];
    private readonly List<AnimationEvent> firingEvents = [];
    private readonly HashSet<string> warned = [];

    [SerializeField]
    private AnimatorController? controller;

    [SerializeField]
    private Avatar? avatar;

    [SerializeField]
    private float speed = 1f;

    [SerializeField]
    private AnimatorUpdateMode updateMode;

    private AnimatorLayerRuntime[] layers = [];
    private AnimatorBindings? bindings;
    private bool initialized;
    private bool posed;
    private bool firing;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            initialized = false;
        }
    }

    /// <summary>The skeleton's bone map; without one, the controller's.</summary>
    public Avatar? Avatar
    {
        get => avatar;
        set
        {
            avatar = value;
            initialized = false;
        }
    }

    /// <summary>Multiplies every state's speed. 0 freezes playback; the pose at the current time is still written.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : 0f;
    }

    public AnimatorUpdateMode UpdateMode
    {
        get => updateMode;
        set => updateMode = value;
    }

    public int LayerCount
    {
        get
        {
            EnsureInitialized();
            return layers.Length;
        }
    }

    internal int ModuleSlot { get; set; } = -1;

    /// <summary>A stable id for a state or parameter name, the same in every run.</summary>
    public static int StringToHash(string name) => (int)HashAppend(2166136261, name);

    /// <summary>
    /// Starts a state from <paramref name="normalizedTime"/> (0 its start, 1 its end), dropping any transition;
    /// the state playing already starts again. With <paramref name="layer"/> -1 the first layer holding the state plays it.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) =>
        PlayState(stateName, StringToHash(stateName), layer, normalizedTime, 0f);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        PlayState(null, stateNameHash, layer, normalizedTime, 0f);

    /// <summary>Blends from the current state into another over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f) =>
        PlayState(stateName, StringToHash(stateName), layer, normalizedTime, duration);

    public bool HasState(int layer, string stateName)
    {
        EnsureInitialized();
        return layer >= 0 && layer < layers.Length && layers[layer].Layer.FindState(stateName) is not null;
    }

    public AnimatorStateInfo GetCurrentStateInfo(int layer) => InfoOf(layer, next: false);

    /// <summary>The state a transition blends to; an empty snapshot outside transitions.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer) => InfoOf(layer, next: true);

    public bool IsInTransition(int layer)
    {
        EnsureInitialized();
        return layer >= 0 && layer < layers.Length && layers[layer].InTransition;
    }

    public int GetLayerIndex(string layerName)
    {
        EnsureInitialized();
        return Array.FindIndex(layers, l => l.Layer.name == layerName);
    }

    public string GetLayerName(int layer)
    {
        EnsureInitialized();
        return layer >= 0 && layer < layers.Length ? layers[layer].Layer.name : "";
    }

    public float GetLayerWeight(int layer)
    {
        EnsureInitialized();
        return layer >= 0 && layer < layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>Weights of layers above the first; the first always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureInitialized();
        if (layer > 0 && layer < layers.Length)
        {
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    /// <summary>Starts over from the controller: default states from their start, parameters at their defaults.</summary>
    public void Rebind()
    {
        initialized = false;
        EnsureInitialized();
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds (times <see cref="Speed"/>), writes the pose, runs the
    /// inverse-kinematics pass and sends the events passed over. The engine calls it once per frame; call it directly
    /// to pose at once. Does nothing while the animator is disabled.
    /// </summary>
    public void Evaluate(float deltaTime)
    {
        if (!Enabled || IsDestroyed || !EnsureInitialized())
        {
            return;
        }

        var dt = deltaTime * speed;
        foreach (var layer in layers)
        {
            Advance(layer, dt);
        }

        WritePose();
        RunIKPass();
        FireEvents();
    }

    protected override void OnEnable()
    {
        Engine.Module<AnimationModule>().Add(this);
        if (posed && initialized)
        {
            // Whatever moved the bones meanwhile (physics, code), the pose comes back whole.
            RestoreRestPose();
            WritePose();
        }
    }

    protected override void OnDisable()
    {
        Engine.Module<AnimationModule>().Remove(this);

        // From here on the bones are someone else's; last frame's hand goals are not taken back later.
        ikUndo.Clear();
    }

    private bool EnsureInitialized()
    {
        if (initialized)
        {
            return layers.Length > 0;
        }

        initialized = true;
        posed = false;
        var layerDefs = controller == null ? [] : controller.layers;
        layers = new AnimatorLayerRuntime[layerDefs.Count];
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = new AnimatorLayerRuntime(layerDefs[i], i);
            var def = layerDefs[i];
            var state = def.defaultState.Length > 0 ? def.FindState(def.defaultState) : null;
            if (state is null && def.defaultState.Length > 0)
            {
                WarnOnce($"Default state \"{def.defaultState}\" is not in layer \"{def.name}\"; the first state plays.");
            }

            layer.Enter(state ?? (def.states.Count > 0 ? def.states[0] : null), 0f);
            layers[i] = layer;
        }

        InitParameters();
        bindings = new AnimatorBindings(this);
        pendingEvents.Clear();
        InitSkeleton();
        return layers.Length > 0;
    }

    private void PlayState(string? stateName, int hash, int layer, float normalizedTime, float duration)
    {
        EnsureInitialized();
        if (!float.IsFinite(normalizedTime))
        {
            normalizedTime = 0f;
        }

        if (layer >= layers.Length || layer < -1)
        {
            WarnOnce($"Animator on {Name} has no layer {layer}.");
            return;
        }

        for (var i = layer < 0 ? 0 : layer; i < (layer < 0 ? layers.Length : layer + 1); i++)
        {
            var state = FindState(layers[i], hash);
            if (state is null)
            {
                continue;
            }

            if (duration > 0f && layers[i].Current.State is not null)
            {
                layers[i].BeginTransition(state, normalizedTime, duration);
            }
            else
            {
                layers[i].Enter(state, normalizedTime);
            }

            return;
        }

        Debug.LogWarning($"Animator on {Name}: state \"{stateName ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}\" could not be found.", this);
    }

    private static AnimatorState? FindState(AnimatorLayerRuntime layer, int hash)
    {
        var prefix = HashAppend(HashAppend(2166136261, layer.Layer.name), ".");
        foreach (var state in layer.Layer.states)
        {
            if (StringToHash(state.name) == hash || (int)HashAppend(prefix, state.name) == hash)
            {
                return state;
            }
        }

        return null;
    }

    private static uint HashAppend(uint hash, ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            hash = (hash ^ c) * 16777619;
        }

        return hash;
    }

    private AnimatorStateInfo InfoOf(int layer, bool next)
    {
        EnsureInitialized();
        if (layer < 0 || layer >= layers.Length)
        {
            return default;
        }

        var l = layers[layer];
        if (next && !l.InTransition)
        {
            return default;
        }

        var p = next ? l.Next : l.Current;
        return new AnimatorStateInfo(l.Layer.name, p.State, p.Normalized, p.Length, p.State is null ? 0f : StateSpeed(p.State));
    }

    private float StateSpeed(AnimatorState state) =>
        state.speed * (state.speedParameter.Length > 0 ? ReadFloat(state.speedParameter) : 1f);

    private void Advance(AnimatorLayerRuntime layer, float dt)
    {
        if (layer.Current.State is null)
        {
            return;
        }

        var advanced = AdvancePlayback(ref layer.Current, dt);
        if (layer.InTransition)
        {
            AdvancePlayback(ref layer.Next, dt);
            layer.TransitionElapsed += MathF.Abs(dt);
            layer.FinishTransitionIfDone();
        }
        else
        {
            TryTransitions(layer, advanced);
        }
    }

    private bool AdvancePlayback(ref AnimatorLayerRuntime.Playback playback, float dt)
    {
        var state = playback.State;
        playback.PreviousNormalized = playback.Normalized;
        if (state is null)
        {
            return false;
        }

        var step = (double)dt * StateSpeed(state);
        if (step == 0 || !double.IsFinite(step))
        {
            return false;
        }

        var t0 = playback.Time;
        var t1 = t0 + step;
        if (step > 0)
        {
            CollectEvents(state.clip, t0, t1, playback.Fresh, playback.Loop);
        }
        else if (!playback.Loop && t1 < 0)
        {
            // Played backwards, a clip stops at its start; events fire only when playing forwards.
            t1 = 0;
        }

        playback.Time = t1;
        playback.Fresh = false;
        return true;
    }

    /// <summary>Queues the events in (t0, t1] of clip time ([t0, t1] on a state's first advance), once per pass.</summary>
    private void CollectEvents(AnimationClip? clip, double t0, double t1, bool fresh, bool loop)
    {
        if (clip == null || clip.events.Count == 0)
        {
            return;
        }

        // Times summed from frame steps land a hair short of a key time; the margin keeps an event at the clip's
        // end on the frame that shows the end, and the same margin on both bounds keeps it from firing twice.
        const double Margin = 1e-5;
        const int MaxPasses = 64;
        var length = (double)clip.Length;
        long first = 0, last = 0;
        if (loop && length > 0)
        {
            first = (long)Math.Floor(t0 / length) - 1;
            last = (long)Math.Floor((t1 + Margin) / length);
            first = Math.Max(first, last - MaxPasses);
        }

        for (var k = first; k <= last; k++)
        {
            foreach (var e in clip.events)
            {
                var at = (k * length) + e.time;
                if (at < 0)
                {
                    continue;
                }

                var x = at - Margin;
                if ((fresh ? x >= t0 - Margin : x > t0) && x <= t1)
                {
                    pendingEvents.Add(e);
                }
            }
        }
    }

    private void TryTransitions(AnimatorLayerRuntime layer, bool advanced)
    {
        var current = layer.Current.State!;
        foreach (var transition in layer.Layer.anyStateTransitions)
        {
            if (!transition.canTransitionToSelf && transition.destination == current.name)
            {
                continue;
            }

            if (Holds(transition, layer.Current, advanced) && Take(layer, transition))
            {
                return;
            }
        }

        foreach (var transition in current.transitions)
        {
            if (Holds(transition, layer.Current, advanced) && Take(layer, transition))
            {
                return;
            }
        }
    }

    private bool Holds(AnimatorStateTransition transition, in AnimatorLayerRuntime.Playback playback, bool advanced)
    {
        if (!transition.hasExitTime && transition.conditions.Count == 0)
        {
            return false;
        }

        if (transition.hasExitTime && !(advanced && ExitReached(playback, transition.exitTime)))
        {
            return false;
        }

        foreach (var condition in transition.conditions)
        {
            if (!ConditionHolds(condition))
            {
                return false;
            }
        }

        return true;
    }

    private static bool ExitReached(in AnimatorLayerRuntime.Playback playback, float exitTime)
    {
        var now = playback.Normalized;
        if (playback.Loop && exitTime < 1f)
        {
            // Once per loop, on the advance that crosses the exit point.
            return Math.Floor(now - exitTime) > Math.Floor(playback.PreviousNormalized - exitTime);
        }

        return now >= exitTime - 1e-6;
    }

    private bool Take(AnimatorLayerRuntime layer, AnimatorStateTransition transition)
    {
        var destination = layer.Layer.FindState(transition.destination);
        if (destination is null)
        {
            WarnOnce($"Transition to \"{transition.destination}\" in layer \"{layer.Layer.name}\" leads to no state.");
            return false;
        }

        ConsumeTriggers(transition);
        layer.BeginTransition(destination, transition.offset, transition.duration);
        return true;
    }

    private void WritePose()
    {
        if (bindings is null)
        {
            return;
        }

        UndoIK();
        bindings.BeginFrame();
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = layers[i];
            if (i > 0 && layer.Weight <= 0f)
            {
                continue;
            }

            var w = layer.TransitionWeight;
            Sample(layer.Current, 1f - w);
            if (layer.InTransition)
            {
                Sample(layer.Next, w);
            }

            bindings.EndLayer(layer.Weight, i == 0);
        }

        bindings.Write();
        posed = true;
    }

    private void Sample(in AnimatorLayerRuntime.Playback playback, float weight)
    {
        var clip = playback.State?.clip;
        if (clip != null)
        {
            bindings!.Accumulate(clip, playback.PoseTime, weight);
        }
    }

    private void FireEvents()
    {
        if (pendingEvents.Count == 0 || firing)
        {
            return;
        }

        // A handler may play states or evaluate this animator again; what that queues waits for the next frame.
        firingEvents.Clear();
        firingEvents.AddRange(pendingEvents);
        pendingEvents.Clear();
        firing = true;
        try
        {
            FireQueued();
        }
        finally
        {
            firing = false;
            firingEvents.Clear();
        }
    }

    private void FireQueued()
    {
        foreach (var e in firingEvents)
        {
            if (IsDestroyed || GameObject.IsDestroyed)
            {
                break;
            }

            if (e.functionName.Length == 0)
            {
                continue;
            }

            try
            {
                GameObject.SendMessage(e.functionName, e.Argument);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, this);
            }
        }
    }

    private void WarnOnce(string message)
    {
        if (warned.Add(message))
        {
            Debug.LogWarning(message, this);
        }
    }
}
