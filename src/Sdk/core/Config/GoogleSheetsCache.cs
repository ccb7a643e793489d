namespace Maltrove.Config;

/// <summary>The settings editor's record of the spreadsheet a section is filled from: its address and its sheets.</summary>
[Serializable]
public sealed class GoogleSheetsCache
{
    public string url = "";
    public List<string> sheetsNames = [];
    public List<string> sheetsGuids = [];
    public string preferredSheet = "";

    /// <summary>The id at the index of <see cref="preferredSheet"/> in <see cref="sheetsNames"/>; "" when it is not there or has no id.</summary>
    public string PreferredSheetGuid
    {
        get
        {
            var index = sheetsNames?.IndexOf(preferredSheet) ?? -1;
            return index >= 0 && sheetsGuids is not null && index < sheetsGuids.Count ? sheetsGuids[index] ?? "" : "";
        }
    }
}
