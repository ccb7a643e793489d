namespace Maltrove.Assets;

/// <summary>A configured resource: one default variant, or a list of variants the game chooses among.</summary>
public sealed class AssetsResource
{
    public string identifier = "";

    public AssetsResourceVariant defaultVariant = new();

    public List<AssetsResourceVariant> variants = [];

    public bool HasVariants => variants is { Count: > 0 };

    public IEnumerable<AssetsResourceVariant> GetVariants() => HasVariants ? variants : [defaultVariant];
}
