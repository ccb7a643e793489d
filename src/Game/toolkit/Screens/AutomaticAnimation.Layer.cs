public partial class AutomaticAnimation
{
    public sealed class Layer
    {
        public string name;
        public LayerType layerType = LayerType.BOOL_TOGGLE_DEFAULT_HIDE;
        public string? parameterName;
        public List<Element> elements = [];
        public LayerSettings settings = new();
        public bool foldedOut;

        /// <summary>
        /// Chains to the named constructor with an empty string, so the non-nullable name is set on
        /// this path too; parameterName stays null until assigned.
        /// </summary>
        public Layer()
            : this("")
        {
        }

        public Layer(string name)
        {
            this.name = name;
        }
    }
}
