using Engine;

namespace Tolm.UI;

/// <summary>
/// A list widget: one copy of the hidden template <see cref="listItem"/> per data element, each made the last child
/// of the template's parent. The template stays inactive and is never in <see cref="list"/>.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class BaseUIList<TUIType, TDataType> : Behaviour
    where TUIType : BaseUIListItem<TDataType>
{
    /// <summary>The template item, in place under the parent that will hold the copies.</summary>
    public TUIType? listItem;

    [NonSerialized]
    private List<TUIType> _list = [];

    /// <summary>The items shown, in the order added.</summary>
    public List<TUIType> list
    {
        get => _list;
        set => _list = value ?? [];
    }

    /// <summary>Empties the list; derived lists then add one item per element of their data.</summary>
    public virtual void BuildList() => ClearList();

    /// <summary>Tells every item it is removed and destroys it, in order; then empties the list.</summary>
    public virtual void ClearList()
    {
        foreach (var item in _list)
        {
            if (item != null)
            {
                item.OnRemoved();
                Destroy(item.GameObject);
            }
        }

        _list.Clear();
    }

    /// <summary>Adds an item for <paramref name="item"/>: a copy of the template, activated, told its data and refreshed.</summary>
    public virtual void AddItem(TDataType item)
    {
        if (listItem == null)
        {
            Debug.LogError("BaseUIList: no list item template is set", this);
            return;
        }

        var copy = Instantiate(listItem.GameObject, listItem.Transform.Parent, false);
        copy.Transform.SetAsLastSibling();
        copy.SetActive(true);
        var ui = copy.GetComponent<TUIType>()!;
        ui.OnAdded(item);
        ui.Refresh();
        _list.Add(ui);
    }

    /// <summary>Redraws every item, in order.</summary>
    public virtual void RefreshListItems()
    {
        foreach (var item in _list)
        {
            if (item != null)
            {
                item.Refresh();
            }
        }
    }

    protected sealed override void Awake() => OnWake();

    /// <summary>The wake step: hides the template.</summary>
    protected virtual void OnWake()
    {
        if (listItem != null)
        {
            listItem.GameObject.SetActive(false);
        }
    }
}
