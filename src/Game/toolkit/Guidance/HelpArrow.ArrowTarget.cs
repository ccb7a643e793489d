using Engine;

public partial class HelpArrow
{
    /// <summary>One guidance arrow: what it points at, when it is done, and its copy of the arrow.</summary>
    public sealed class ArrowTarget
    {
        public string id = "";
        public Transform? target;
        public Func<bool> isComplete = static () => false;
        public Action? onComplete;
        public GameObject? arrow;
    }
}
