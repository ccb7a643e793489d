namespace Maltrove;

/// <summary>
/// A patch leaf that takes its key away: merged, the tree loses the key rather than holding "null". Counter-patches
/// use it for keys that had no value before any patch, so withdrawing a patch leaves what a fresh launch would read.
/// </summary>
internal sealed class WithdrawnLeaf : SmartProperty<string>
{
    public WithdrawnLeaf()
        : base("null")
    {
    }
}
