using Engine;
using Tolm.Core;

/// <summary>
/// The cosmetics the character's model is built with, each shown or hidden with its swaps; which are worn is saved
/// under "cosmetics". Showing or hiding without saving changes only what is seen.
/// </summary>
/// <remarks>Main thread only. The worn state is applied twice at start: as set on the object, then as loaded.</remarks>
public partial class CharacterCosmetics : CharacterEntityModule
{
    public List<Cosmetic> cosmetics = [];

    public override string saveKey => "cosmetics";

    public override void Initialize(Entity entity)
    {
        foreach (var cosmetic in cosmetics)
        {
            cosmetic.Init();
        }

        base.Initialize(entity);
    }

    public virtual Cosmetic? GetCosmetic(string type) =>
        cosmetics.Find(c => string.Equals(c.cosmetic.type, type, StringComparison.Ordinal));

    public virtual void ShowAndSave(string type) => Show(type, true);

    public virtual void ShowAndDoNotSave(string type) => Show(type, false);

    public virtual void Show(CosmeticItemReference reference, bool save)
    {
        ArgumentNullException.ThrowIfNull(reference);
        Show(reference.type ?? "", save);
    }

    public virtual void Show(string type, bool save) => Set(type, true, save);

    public virtual void HideAndSave(string type) => Hide(type, true);

    public virtual void HideAndDoNotSave(string type) => Hide(type, false);

    public virtual void Hide(CosmeticItemReference reference, bool save)
    {
        ArgumentNullException.ThrowIfNull(reference);
        Hide(reference.type ?? "", save);
    }

    public virtual void Hide(string type, bool save) => Set(type, false, save);

    /// <summary>Hides every cosmetic; with <paramref name="save"/> one save of the owner at the end.</summary>
    public virtual void HideAll(bool save)
    {
        foreach (var cosmetic in cosmetics)
        {
            cosmetic.Show(false, save);
        }

        if (save)
        {
            owner.Save();
        }
    }

    /// <summary>One {"cosmetic": id, "isActive": worn} per cosmetic, in list order.</summary>
    public override JSONNode SerializeJSON()
    {
        var array = new JSONArray();
        foreach (var cosmetic in cosmetics)
        {
            array.Add(new JSONObject { ["cosmetic"] = cosmetic.cosmetic.type ?? "", ["isActive"] = cosmetic.isActive });
        }

        return array;
    }

    /// <summary>Takes the stored worn states of the cosmetics it names, then applies every state; ids of no cosmetic here are logged and skipped.</summary>
    public override void DeserializeJSON(JSONNode data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Count == 0)
        {
            return;
        }

        foreach (var element in data.Children)
        {
            if (!element.HasKey("cosmetic") || !element.HasKey("isActive"))
            {
                continue;
            }

            var cosmetic = Find(element["cosmetic"].Value, "load");
            if (cosmetic != null)
            {
                cosmetic.isActive = element["isActive"].AsBool;
            }
        }

        foreach (var cosmetic in cosmetics)
        {
            cosmetic.Init();
        }
    }

    private void Set(string type, bool on, bool save)
    {
        var cosmetic = Find(type, on ? "show" : "hide");
        if (cosmetic == null)
        {
            return;
        }

        cosmetic.Show(on, save);
        if (save)
        {
            owner.Save();
        }
    }

    private Cosmetic? Find(string type, string action)
    {
        var cosmetic = GetCosmetic(type);
        if (cosmetic == null)
        {
            Debug.LogError("Cannot " + action + " cosmetic '" + type + "': " + GameObject.Name + " has no such cosmetic", this);
        }

        return cosmetic;
    }
}
