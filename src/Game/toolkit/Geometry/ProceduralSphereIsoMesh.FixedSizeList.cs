namespace Tolm.Geometry;

public partial class ProceduralSphereIsoMesh
{
    /// <summary>A list whose array is allocated once, at the size the builder worked out; it never grows.</summary>
    public sealed class FixedSizeList<T>
    {
        public T[] items;
        public int nextIndex;

        public FixedSizeList(int size)
        {
            items = new T[size];
        }

        /// <exception cref="IndexOutOfRangeException">The list is full: the builder's size was wrong.</exception>
        public void Add(T item) => items[nextIndex++] = item;

        public void AddRange(IEnumerable<T> range)
        {
            ArgumentNullException.ThrowIfNull(range);
            foreach (var item in range)
            {
                Add(item);
            }
        }
    }
}
