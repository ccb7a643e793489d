namespace Tolm.Core;

public abstract partial class BaseConversionPoint<TScriptable, TReference, TQuantity, TInventory, TDisplay>
{
    /// <summary>One accepted input: its goods and the units that make one conversion.</summary>
    public class ConversionRatio
    {
        public TReference? reference;

        public double amountRequired = 1;
    }
}
