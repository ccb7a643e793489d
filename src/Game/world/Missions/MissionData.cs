using Engine;
using Tolm.Core;

/// <summary>A kind of mission: its picture, its title (which also names its quest) and the texts round its numbers.</summary>
public class MissionData : BaseScriptableType
{
    public Sprite? icon;
    public string? title;
    public string? progressPrefix;
    public string? progressSuffix;
}
