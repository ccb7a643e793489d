using Engine;

namespace Tolm.Core;

/// <summary>Where the skill UI finds the local player's skills module; the player character registers it.</summary>
/// <remarks>Main thread only; kept per engine.</remarks>
public static class LocalPlayerSkills
{
    private static readonly EngineLocal<EntitySkillCollection?> _module = new();

    /// <summary>The local player's skills module; nothing while none is registered or after it was destroyed.</summary>
    public static EntitySkillCollection? module
    {
        get
        {
            var m = _module.Value;
            return m != null ? m : null;
        }

        set => _module.Value = value;
    }
}
