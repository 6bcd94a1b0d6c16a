using System.Numerics;

namespace Sortie.Desktop.Rendering;

/// <summary>The transforms of one mesh's instances in a frame; the array is kept and reused, growing only when a frame needs more.</summary>
internal sealed class InstanceList
{
    public const int DefaultCapacity = 16;

    private Matrix4x4[] _items;

    public InstanceList(int capacity = DefaultCapacity) => _items = new Matrix4x4[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public Matrix4x4[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 transform)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = transform;
    }
}
