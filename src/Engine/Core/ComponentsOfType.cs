using System.Collections;

namespace Engine.Core;

/// <summary>
/// The live components of one object that are of type <typeparamref name="T"/>, in the order they were added. A
/// foreach over it allocates nothing (the UI marks layouts dirty on every text change, so this runs each frame);
/// LINQ sees it as an ordinary sequence. Components added during the walk are seen, removed ones skipped.
/// </summary>
internal readonly struct ComponentsOfType<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> _components;

    public ComponentsOfType(List<Component> components)
    {
        _components = components;
    }

    public Enumerator GetEnumerator() => new(_components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<Component> _components;
        private int _index;

        public Enumerator(List<Component> components)
        {
            _components = components;
            _index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < _components.Count)
            {
                if (_components[_index] is { IsDestroyed: false } component && component is T match)
                {
                    Current = match;
                    return true;
                }
            }
            Current = null!;
            return false;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
