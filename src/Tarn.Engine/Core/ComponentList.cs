using System.Collections;

namespace Tarn.Engine;

/// <summary>
/// The components of a scene object in order, the transform first: a live view (it sees components added and removed
/// after it was taken) that costs nothing to take or to walk with <c>foreach</c>.
/// </summary>
public readonly struct ComponentList : IReadOnlyList<Component>
{
    readonly GameObject owner;

    internal ComponentList(GameObject owner) => this.owner = owner;

    public int Count => owner.ComponentCount;

    public Component this[int index] => owner.ComponentAt(index);

    /// <summary>A copy of the components as they are now.</summary>
    public Component[] ToArray()
    {
        var n = owner.ComponentCount;
        if (n == 0) return [];
        var copy = new Component[n];
        for (var i = 0; i < n; i++) copy[i] = owner.ComponentAt(i);
        return copy;
    }

    public Enumerator GetEnumerator() => new(owner);

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Component>
    {
        readonly GameObject owner;
        int index;

        internal Enumerator(GameObject owner)
        {
            this.owner = owner;
            index = -1;
        }

        public readonly Component Current => owner.ComponentAt(index);

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++index < owner.ComponentCount;

        public void Reset() => index = -1;

        public readonly void Dispose() { }
    }
}
