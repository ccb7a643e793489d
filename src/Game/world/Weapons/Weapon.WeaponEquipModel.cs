using Engine;

namespace Tolm.ItemSystem;

public partial class Weapon
{
    /// <summary>A model shown on one bone of the holder while the weapon is equipped; its copy is made once.</summary>
    public class WeaponEquipModel
    {
        public HumanBodyBones bone;
        public WeaponModel? template;

        [NonSerialized]
        public WeaponModel? item;

        public WeaponEquipModel()
        {
        }

        public WeaponEquipModel(WeaponEquipModel other)
        {
            ArgumentNullException.ThrowIfNull(other);
            bone = other.bone;
            template = other.template;
        }

        /// <summary>Makes the copy on the controller's bone, keeping the template's local pose, hidden; only the first time.</summary>
        public void Initialize(Animator animator)
        {
            ArgumentNullException.ThrowIfNull(animator);
            if (item != null || template == null)
            {
                return;
            }

            item = EngineObject.Instantiate(template, animator.GetBoneTransform(bone), false);
            item.GameObject.SetActive(false);
        }

        public void Show()
        {
            if (item != null)
            {
                item.GameObject.SetActive(true);
            }
        }

        public void Hide()
        {
            if (item != null)
            {
                item.GameObject.SetActive(false);
            }
        }
    }
}
