namespace Engine;

/// <summary>
/// Advances every live animator once per frame in the after-update stage: after the per-frame calls and routines
/// (so parameters set there count this frame), before the late calls (so they see this frame's pose).
/// </summary>
internal sealed class AnimationModule : EngineModule
{
    private readonly List<Animator?> animators = [];
    private bool hasGaps;

    /// <summary>After navigation, so animators see where agents went this frame.</summary>
    public override int Order => 110;

    public void Add(Animator animator)
    {
        animator.ModuleSlot = animators.Count;
        animators.Add(animator);
    }

    public void Remove(Animator animator)
    {
        var slot = animator.ModuleSlot;
        if (slot >= 0 && slot < animators.Count && ReferenceEquals(animators[slot], animator))
        {
            animators[slot] = null;
            hasGaps = true;
        }

        animator.ModuleSlot = -1;
    }

    protected internal override void OnAfterUpdate()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;

        // Animators enabled by an event this frame wait for the next one.
        var count = animators.Count;
        for (var i = 0; i < count; i++)
        {
            var animator = animators[i];
            if (animator == null)
            {
                continue;
            }

            try
            {
                animator.Evaluate(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Debug.LogException(e, animator);
            }
        }

        if (hasGaps)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < animators.Count; read++)
        {
            var animator = animators[read];
            if (!ReferenceEquals(animator, null))
            {
                animator.ModuleSlot = write;
                animators[write++] = animator;
            }
        }

        animators.RemoveRange(write, animators.Count - write);
        hasGaps = false;
    }
}
