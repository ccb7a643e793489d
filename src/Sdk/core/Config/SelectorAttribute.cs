namespace Maltrove.Config;

/// <summary>
/// Tells the settings editor to offer a list of values for a text field; it changes nothing at run time. The kinds
/// of list derive from it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public class SelectorAttribute : Attribute
{
    public const string DefaultEmptyLabel = "<Empty>";
    public const string DefaultUndefinedItemsWarning = "No items found";

    /// <summary>The label shown for the field; its name when none.</summary>
    public string? Label { get; set; }

    /// <summary>Whether no value may be chosen, shown as <see cref="EmptyLabel"/>.</summary>
    public bool AllowEmpty { get; set; }

    public string EmptyLabel { get; set; } = DefaultEmptyLabel;

    /// <summary>Whether a value outside the list may be typed in.</summary>
    public bool AllowManualInput { get; set; }

    public bool AllowSearch { get; set; }

    public bool SearchCaseSensitive { get; set; }

    /// <summary>Shown when the list has nothing to offer.</summary>
    public string UndefinedItemsWarning { get; set; } = DefaultUndefinedItemsWarning;
}
