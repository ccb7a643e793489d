using Engine;
using Tolm.Core;

namespace Tolm.UI;

/// <summary>The local player's skills, one copy of the template display per skill, in ascending slot order.</summary>
/// <remarks>Main thread only. It follows the player's module from its first frame until it is destroyed.</remarks>
public class UISkillList : Behaviour
{
    /// <summary>A hidden object carrying an <see cref="ISkillDisplay"/>, copied per skill.</summary>
    public GameObject? templateItemDisplay;

    /// <summary>Where the copies go; they keep their local pose under it.</summary>
    public Transform? listParent;

    /// <summary>The copies made.</summary>
    [NonSerialized]
    public List<GameObject> panels = [];

    [NonSerialized]
    private EntitySkillCollection? followed;

    [NonSerialized]
    private Action? refresh;

    /// <summary>Shows the local player's skills anew, ordered by slot; entries of one slot keep their order.</summary>
    public void Refresh()
    {
        Clear();
        var skills = LocalPlayerSkills();
        if (skills == null)
        {
            return;
        }

        // A stable sort: entries sharing a slot stay in the order they were added.
        foreach (var entry in skills.list.OrderBy(e => e.slotID))
        {
            AddItem(entry.skill);
        }
    }

    /// <summary>Destroys every copy made so far.</summary>
    public void Clear()
    {
        foreach (var panel in panels)
        {
            if (panel != null)
            {
                Destroy(panel);
            }
        }

        panels.Clear();
    }

    public void AddItem(Skill skill)
    {
        if (templateItemDisplay == null)
        {
            Debug.LogError("UISkillList: no template item display is set", this);
            return;
        }

        var copy = Instantiate(templateItemDisplay, listParent, false);
        copy.SetActive(true);
        panels.Add(copy);
        var display = copy.GetComponent<ISkillDisplay>();
        if (display != null)
        {
            display.Refresh(skill);
        }
    }

    protected override void Awake()
    {
        if (templateItemDisplay != null)
        {
            templateItemDisplay.SetActive(false);
        }
    }

    protected override void Start()
    {
        followed = LocalPlayerSkills();
        if (followed == null)
        {
            Debug.LogWarning("UISkillList: there is no local player's skills module to show", this);
            return;
        }

        refresh ??= OnCollectionChanged;
        followed.onCollectionChanged += refresh;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(followed, null))
        {
            followed.onCollectionChanged -= refresh;
            followed = null;
        }
    }

    private static EntitySkillCollection? LocalPlayerSkills()
    {
        var player = PlayerCharacter.localPlayer;
        return player != null && player.skills != null ? player.skills : null;
    }

    private void OnCollectionChanged()
    {
        if (IsDestroyed)
        {
            OnDestroy();
            return;
        }

        Refresh();
    }
}
