namespace Tolm.Core;

public partial class EntitySkillCollection
{
    /// <summary>One skill in one slot; slots are not unique.</summary>
    public class SavedSkill
    {
        /// <summary>In the module's list, the owner's copy; in the default skills, the template to copy.</summary>
        public Skill skill = null!;

        public int slotID;
    }
}
