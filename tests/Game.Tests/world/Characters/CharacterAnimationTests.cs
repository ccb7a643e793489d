/*
 * Checks how a character's animation component switches its animator between the looping movement
 * state and the one-off animations of its preset. The constructor builds a figure and steps once,
 * so every test starts with movement already playing. A test then asks for an animation by its
 * preset type, steps past its end, and compares the animator's state with the component's own
 * record of what it is playing. The type "wave" and the animator state "Wave" are different names
 * and are not interchangeable.
 */
using Engine;

namespace Game.Tests.World.Characters;

public sealed class CharacterAnimationTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly CharacterAnimation animation;
    private readonly Animator animator;

    public CharacterAnimationTests()
    {
        animation = CharacterRig.AddAnimation(new GameObject("Figure"));
        animator = animation.animator!;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFirstFrame_PlaysMovement_AndAPresetAnimationReturnsToItWhenItEnds()
    {
        Assert.Equal("Movement", CharacterRig.State(animator));
        var done = 0;

        animation.PlayAnimation("wave", () => done++);
        host.Step();
        Assert.Equal("Wave", CharacterRig.State(animator));
        host.StepFrames(4);

        Assert.Equal(1, done);
        Assert.Equal("Movement", CharacterRig.State(animator));
        Assert.Null(animation.currentAnimData);
        Assert.False(animation.forcePlaying);
    }

    [Fact]
    public void AnAnimationStartedToStay_StaysAfterItsEnd_UntilReturnToMovementIsAllowed()
    {
        animation.PlayAnimationWithNoReturnToMovement("wave");
        host.StepFrames(6);

        Assert.Equal("Wave", CharacterRig.State(animator));
        // The record of the current animation is kept for as long as the pose stays, and is
        // cleared only by the return to movement.
        Assert.Equal("wave", animation.currentAnimData!.type);

        animation.AllowReturnToMovement();
        host.Step();
        Assert.Equal("Movement", CharacterRig.State(animator));
        Assert.Null(animation.currentAnimData);
    }

    [Fact]
    public void APlayAfterAStayingAnimation_ClearsTheStay_SoItReturnsToMovement()
    {
        animation.PlayAnimationWithNoReturnToMovement("wave");
        host.StepFrames(6);

        // The stay belongs to the earlier call: playing the same animation the ordinary way must
        // end in movement, without a call to AllowReturnToMovement.
        animation.PlayAnimation("wave");
        host.StepFrames(6);

        Assert.Equal("Movement", CharacterRig.State(animator));
    }

    [Fact]
    public void AStayingAnimation_ThatReplacesAnother_TakesTheOthersEquipmentOff()
    {
        var figure = new GameObject("Figure With Prop");
        var hand = new GameObject("Hand_R").Transform;
        hand.SetParent(figure.Transform, false);
        // Switched off while it is put together, so that the avatar's bone map and the preset's
        // equipment are in place before the component wakes.
        figure.SetActive(false);
        var anim = CharacterRig.AddAnimation(figure);
        anim.GetComponent<Animator>()!.Avatar = DataAsset.CreateInstance<Avatar>().Map(HumanBodyBones.RightHand, "Hand_R");
        var flag = new GameObject("Flag");
        anim.preset!.animations[0].equipItems.Add(new AnimationPreset.AnimationEquip { bone = HumanBodyBones.RightHand, template = flag });
        figure.SetActive(true);
        host.Step();
        var done = 0;
        anim.PlayAnimation("wave", () => done++);
        // The first preset animation is "wave". Its item is what the figure shows for the
        // template, and it is active as soon as the animation is played, before any frame.
        var prop = anim.preset.animations[0].equipItems[0].item!;
        Assert.True(prop.ActiveSelf);

        anim.PlayAnimationWithNoReturnToMovement("Death");
        host.StepFrames(6);

        Assert.False(prop.ActiveSelf);
        // Being replaced still raises the first animation's callback, exactly once.
        Assert.Equal(1, done);
        Assert.Equal("Death", CharacterRig.State(anim.animator!));
    }

    [Fact]
    public void MovementIsNotPlayed_WhileAPresetAnimationIsBeingPlayed()
    {
        animation.PlayAnimation("wave");
        host.Step();

        // A request for movement is dropped while a preset animation holds the animator; otherwise
        // the wave would be cut short.
        animation.PlayMovementAnimation();
        host.Step();

        Assert.Equal("Wave", CharacterRig.State(animator));
        Assert.True(animation.forcePlaying);
    }

    [Fact]
    public void MovementParameters_AreSpeedOrTheTwoAxes()
    {
        animation.SetMovementAnimationSpeed(0.6f);
        animation.SetMovementAnimationVector(new System.Numerics.Vector2(-0.5f, 0.25f));

        Assert.Equal((0.6f, -0.5f, 0.25f), (animator.GetFloat("Speed"), animator.GetFloat("x"), animator.GetFloat("y")));
    }
}
