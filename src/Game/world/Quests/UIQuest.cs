using Engine;
using Tolm.Components;

namespace Tolm.UI;

/// <summary>One row of the quest list: its title and progress, coloured once the target is reached.</summary>
public class UIQuest : BaseUIListItem<Quest>
{
    public Text? title;
    public Text? progress;
    public Color uncompleteTitleColor = new(1, 1, 1, 1);
    public Color completeTitleColor = new(1, 1, 1, 1);
    public Color uncompleteNumberColor = new(1, 1, 1, 1);
    public Color completeNumberColor = new(1, 1, 1, 1);

    public override void OnAdded(Quest data)
    {
        base.OnAdded(data);
        if (data != null)
        {
            data.onProgress += Refresh;
        }
    }

    public override void OnRemoved()
    {
        base.OnRemoved();
        if (data != null)
        {
            data.onProgress -= Refresh;
        }
    }

    public override void Refresh()
    {
        if (data == null)
        {
            return;
        }

        var done = data.readyToComplete;
        if (title != null)
        {
            title.Value = data.title;
            title.Color = done ? completeTitleColor : uncompleteTitleColor;
        }

        if (progress != null)
        {
            progress.Value = data.progressString;
            progress.Color = done ? completeNumberColor : uncompleteNumberColor;
        }
    }

    // The quest outlives a destroyed row only by a dangling subscription otherwise.
    protected override void OnDestroy()
    {
        if (data != null)
        {
            data.onProgress -= Refresh;
        }
    }
}
