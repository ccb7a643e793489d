using Engine;

public sealed partial class AnimationPreset
{
    /// <summary>One animation of a preset: its key, the controller state it plays, its length and its equipment.</summary>
    public sealed class AnimationData
    {
        /// <summary>The key the animation is played by; the first entry with an equal key is used.</summary>
        public string type = "";

        public string sequenceName = "";

        /// <summary>Seconds the state lasts at speed 1.</summary>
        public float clipLength;

        public List<AnimationEquip> equipItems = [];

        /// <summary>Playback takes its speed from the caller and does not consult this.</summary>
        public float speed = -1f;

        /// <summary>Makes each item from its template under its bone (keeping the template's local pose, now relative to the bone), switched off.</summary>
        public void Initialize(Animator animator)
        {
            ArgumentNullException.ThrowIfNull(animator);
            foreach (var equip in equipItems)
            {
                if (equip == null || equip.template == null)
                {
                    continue;
                }

                var bone = animator.GetBoneTransform(equip.bone);
                if (bone == null)
                {
                    Debug.LogWarning($"AnimationPreset: the animator has no bone {equip.bone} for the equipment of \"{type}\"; it goes on the animator's object.", animator);
                    bone = animator.Transform;
                }

                equip.item = EngineObject.Instantiate(equip.template, bone);
                equip.item.SetActive(false);
            }
        }

        /// <summary>Switches every equipment item on.</summary>
        public void OnPlay() => SetItemsActive(true);

        /// <summary>Switches every equipment item off.</summary>
        public void OnCancel() => SetItemsActive(false);

        private void SetItemsActive(bool active)
        {
            foreach (var equip in equipItems)
            {
                if (equip != null && equip.item != null)
                {
                    equip.item.SetActive(active);
                }
            }
        }
    }
}
