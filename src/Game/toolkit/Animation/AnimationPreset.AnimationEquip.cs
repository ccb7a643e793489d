using Engine;

public sealed partial class AnimationPreset
{
    /// <summary>An item shown on a bone while its animation plays (a weapon in the hand, a tool).</summary>
    public sealed class AnimationEquip
    {
        public HumanBodyBones bone;

        public GameObject? template;

        /// <summary>The copy made from <see cref="template"/>; nothing until initialised.</summary>
        public GameObject? item;
    }
}
