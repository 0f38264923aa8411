using System.Collections;

namespace Glyphcrawl.Game.Replay;

/// <summary>
/// A rolling history of frames, oldest first, as a ring: dropping the oldest frame and appending a new
/// one cost the same whatever the length, and any frame is reached by its position in constant time.
/// Space for the whole capacity is taken once, when the history is made.
/// </summary>
public sealed class FrameHistory : IReadOnlyList<Frame>
{
    private Frame[] _items;
    private int _head;
    private int _count;

    public FrameHistory(int capacity) => _items = new Frame[Math.Max(1, capacity)];

    public int Count => _count;

    public int Capacity => _items.Length;

    /// <summary>The frame at <paramref name="index"/>, 0 being the oldest.</summary>
    public Frame this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"the history holds {_count} frames");
            }
            int i = _head + index;
            return _items[i >= _items.Length ? i - _items.Length : i];
        }
    }

    /// <summary>Drops the oldest frame (index 0); the others move down by one.</summary>
    public void RemoveOldest()
    {
        if (_count == 0)
        {
            return;
        }
        _head = _head + 1 == _items.Length ? 0 : _head + 1;
        _count--;
    }

    /// <summary>Appends a frame as the newest; a full history first makes room for <paramref name="capacity"/> frames.</summary>
    public void Add(Frame frame, int capacity)
    {
        if (_count == _items.Length)
        {
            Grow(Math.Max(capacity, _count + 1));
        }
        int i = _head + _count;
        _items[i >= _items.Length ? i - _items.Length : i] = frame;
        _count++;
    }

    /// <summary>The slot the next append writes to when the history is full: the frame that is about to drop out.</summary>
    internal Frame? Oldest => _count > 0 ? _items[_head] : null;

    /// <summary>Empties the history, handing every frame it ever held to <paramref name="into"/>.</summary>
    internal void Release(Stack<Frame> into)
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (_items[i] != null)
            {
                into.Push(_items[i]);
                _items[i] = null!;
            }
        }
        _head = 0;
        _count = 0;
    }

    private void Grow(int capacity)
    {
        var items = new Frame[capacity];
        for (int i = 0; i < _count; i++)
        {
            items[i] = this[i];
        }
        _items = items;
        _head = 0;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<Frame> IEnumerable<Frame>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<Frame>
    {
        private readonly FrameHistory _history;
        private int _index;

        internal Enumerator(FrameHistory history)
        {
            _history = history;
            _index = -1;
        }

        public readonly Frame Current => _history[_index];

        readonly object IEnumerator.Current => Current;

        public bool MoveNext() => ++_index < _history._count;

        public void Reset() => _index = -1;

        public readonly void Dispose()
        {
        }
    }
}
