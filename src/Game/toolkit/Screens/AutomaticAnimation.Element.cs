/*
 * Describes how one object in a layer is to be animated; the target stays null until assigned, and
 * the delay is 0.25 unless the constructor receives another.
 */
using Engine;

public partial class AutomaticAnimation
{
    public sealed class Element
    {
        public GameObject? element;
        public AnimType animType = AnimType.SCALE;
        public float delay = 0.25f;
        public bool foldedOut;

        public Element()
        {
        }

        public Element(float delay)
        {
            this.delay = delay;
        }
    }
}
