using System.Numerics;
using Engine;

/// <summary>
/// A character's animation: the preset animations of <see cref="GenericAnimation"/> plus a looping movement state,
/// to which the character returns after each preset animation unless it was started to stay.
/// </summary>
/// <remarks>
/// Main thread only. The movement state reads the float parameters "Speed", or "x" and "y" for two-axis movement.
/// </remarks>
public class CharacterAnimation : GenericAnimation
{
    public string movementSequenceName = "Movement";

    /// <summary>While set, a finished preset animation stays current instead of returning to movement.</summary>
    public bool noReturnToMovement;

    /// <summary>Back to the movement state, unless a preset animation is being played.</summary>
    public void PlayMovementAnimation()
    {
        if (forcePlaying)
        {
            return;
        }

        if (currentAnimData != null)
        {
            CancelCurrentAnimation();
        }

        if (animator != null)
        {
            animator.Play(movementSequenceName);
        }
    }

    /// <summary>The end of a preset animation: back to movement, unless it was started to stay.</summary>
    public override void CancelAnimation()
    {
        if (noReturnToMovement)
        {
            return;
        }

        CancelCurrentAnimation();
        PlayMovementAnimation();
    }

    /// <summary>Lets a staying animation go: the character returns to movement at once.</summary>
    public virtual void AllowReturnToMovement()
    {
        noReturnToMovement = false;
        CancelAnimation();
    }

    public override void PlayAnimation(string type, float speed = 1f, bool overrideCurrentForce = true, Action? onAnimationComplete = null, Action? onAnimationHit = null)
    {
        noReturnToMovement = false;
        base.PlayAnimation(type, speed, overrideCurrentForce, onAnimationComplete, onAnimationHit);
    }

    public override void PlayAnimation(string type, Action? onAnimationComplete, Action? onAnimationHit = null)
    {
        noReturnToMovement = false;
        base.PlayAnimation(type, onAnimationComplete, onAnimationHit);
    }

    /// <summary>Plays an animation that, once ended, stays until <see cref="AllowReturnToMovement"/> or the next <c>PlayAnimation</c>.</summary>
    public void PlayAnimationWithNoReturnToMovement(string type, float speed = 1f, bool overrideCurrentAnimation = true, Action? onAnimationComplete = null, Action? onAnimationHit = null)
    {
        // The play it replaces ends as any other does first: ended under the new flag it would stay current, and its
        // equipment would stay shown for good.
        if (currentAnimData != null && (overrideCurrentAnimation || !forcePlaying) && preset != null && preset.Find(type) != null)
        {
            noReturnToMovement = false;
            OnAnimationFinished();
        }

        noReturnToMovement = true;
        base.PlayAnimation(type, speed, overrideCurrentAnimation, onAnimationComplete, onAnimationHit);
    }

    public void SetMovementAnimationSpeed(float speed)
    {
        if (animator != null)
        {
            animator.SetFloat("Speed", speed);
        }
    }

    public void SetMovementAnimationVector(Vector2 velocity)
    {
        if (animator != null)
        {
            animator.SetFloat("x", velocity.X);
            animator.SetFloat("y", velocity.Y);
        }
    }

    /// <summary>The wake step: the preset copy, then every preset animation set up with the controller on this object.</summary>
    protected override void OnWake()
    {
        base.OnWake();
        animator = GetComponent<Animator>();
        if (preset == null || animator == null)
        {
            return;
        }

        foreach (var data in preset.animations)
        {
            data.Initialize(animator);
        }
    }

    protected override void Start() => PlayMovementAnimation();
}
