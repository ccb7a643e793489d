using Tolm.Core;

/// <summary>The cosmetic templates.</summary>
public class CosmeticItemDatabase : BaseScriptableTypeDatabase<CosmeticItem>
{
}
