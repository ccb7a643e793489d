using Engine;

namespace Tolm.UI;

/// <summary>One item of a <see cref="BaseUIList{TUIType, TDataType}"/>: it shows <see cref="data"/> and redraws in <see cref="Refresh"/>.</summary>
public class BaseUIListItem<TDataType> : Behaviour
{
    public TDataType data = default!;

    /// <summary>Stores the element this item shows.</summary>
    public virtual void OnAdded(TDataType data) => this.data = data;

    /// <summary>Runs before the list destroys the item.</summary>
    public virtual void OnRemoved()
    {
    }

    /// <summary>Redraws the item from <see cref="data"/>.</summary>
    public virtual void Refresh()
    {
    }
}
