using System.Collections;
using System.Numerics;

namespace Forklift.Engine.Rendering;

/// <summary>A fading streak behind a moving object: the positions it passed, newest last. The host draws it.</summary>
public sealed class Trail : Objects.Component
{
    private readonly Ring points = new();

    public int MaxPoints
    {
        get => points.Capacity;
        set => points.Resize(Math.Max(1, value));
    }

    public float Width { get; set; } = 0.1f;
    public Color4 Color { get; set; } = Color4.White;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Adds the newest point; past the limit the oldest goes. Allocates nothing.</summary>
    public void Record(Vector3 p) => points.Add(p);

    /// <summary>Forgets the streak, so that no line is drawn across a jump.</summary>
    public void Clear() => points.Clear();

    /// <summary>A fixed ring of points, read oldest first.</summary>
    private sealed class Ring : IReadOnlyList<Vector3>
    {
        private Vector3[] items = new Vector3[24];
        private int start, count;

        public int Capacity => items.Length;
        public int Count => count;

        public Vector3 this[int index] =>
            (uint)index < (uint)count ? items[(start + index) % items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(Vector3 p)
        {
            if (count < items.Length) items[(start + count++) % items.Length] = p;
            else
            {
                items[start] = p;
                start = (start + 1) % items.Length;
            }
        }

        public void Clear() => start = count = 0;

        /// <summary>Keeps the newest points that fit.</summary>
        public void Resize(int capacity)
        {
            if (capacity == items.Length) return;
            var kept = new Vector3[capacity];
            int keep = Math.Min(count, capacity);
            for (int i = 0; i < keep; i++) kept[i] = this[count - keep + i];
            (items, start, count) = (kept, 0, keep);
        }

        public IEnumerator<Vector3> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
