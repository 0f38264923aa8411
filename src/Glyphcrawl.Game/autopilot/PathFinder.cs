using System.Numerics;

namespace Glyphcrawl.Game.UI;

/// <summary>
/// Shortest walks over a <see cref="NavGrid"/>: A* from one node to another, turned into a few straight
/// legs, and walking costs from one node to every other (to compare goals). Its working arrays are made
/// once, so a search allocates nothing.
/// </summary>
internal sealed class PathFinder
{
    /// <summary>Straight legs may cross ground that costs up to this much (a little way off the walls).</summary>
    public const float LegCost = 2.2f;

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _done;
    private readonly List<int> _cells = new(1024);
    private int _stamp;
    private (float F, int Node)[] _heap;
    private int _heapCount;

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.NodeCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _done = new int[n];
        _heap = new (float, int)[Math.Max(64, n)];
    }

    public NavGrid Grid => _grid;

    /// <summary>
    /// The cheapest walk from <paramref name="start"/> to <paramref name="goal"/> as the feet positions of
    /// its turning points (the start left out, the goal last) in <paramref name="legs"/>; false, with
    /// <paramref name="legs"/> empty, when the goal cannot be walked to.
    /// </summary>
    public bool Find(int start, int goal, List<Vector3> legs, out float cost)
    {
        legs.Clear();
        cost = float.PositiveInfinity;
        if (!_grid.IsOpen(start) || !_grid.IsOpen(goal))
        {
            return false;
        }
        if (!Search(start, goal))
        {
            return false;
        }
        cost = _g[goal];
        _cells.Clear();
        for (int n = goal; n != start; n = _parent[n])
        {
            _cells.Add(n);
        }
        _cells.Add(start);
        _cells.Reverse();

        // The farthest node still in a straight walk from the current one becomes the next turning point;
        // the look-ahead goes on a few nodes past a miss, as a corner can hide a node that is in view again.
        int from = 0;
        while (from < _cells.Count - 1)
        {
            int next = from + 1;
            int misses = 0;
            for (int j = from + 2; j < _cells.Count && misses < 8; j++)
            {
                if (_grid.StraightWalk(_cells[from], _cells[j], LegCost))
                {
                    next = j;
                    misses = 0;
                }
                else
                {
                    misses++;
                }
            }
            legs.Add(_grid.Position(_cells[next]));
            from = next;
        }
        return true;
    }

    /// <summary>Walking costs from <paramref name="start"/> to every node (infinity where it cannot go).</summary>
    public void CostsFrom(int start, float[] into)
    {
        Array.Fill(into, float.PositiveInfinity);
        if (!_grid.IsOpen(start))
        {
            return;
        }
        Search(start, -1);
        for (int n = 0; n < into.Length && n < _g.Length; n++)
        {
            if (_done[n] == _stamp)
            {
                into[n] = _g[n];
            }
        }
    }

    /// <summary>A* towards <paramref name="goal"/>, or Dijkstra over everything when it is −1.</summary>
    private bool Search(int start, int goal)
    {
        _stamp++;
        _heapCount = 0;
        _g[start] = 0f;
        _seen[start] = _stamp;
        Push(goal >= 0 ? _grid.Estimate(start, goal) : 0f, start);
        Span<int> next = stackalloc int[8];
        Span<float> step = stackalloc float[8];
        while (_heapCount > 0)
        {
            int node = Pop();
            if (_done[node] == _stamp)
            {
                continue;
            }
            _done[node] = _stamp;
            if (node == goal)
            {
                return true;
            }
            int count = _grid.Neighbours(node, next, step);
            for (int i = 0; i < count; i++)
            {
                int m = next[i];
                if (_done[m] == _stamp)
                {
                    continue;
                }
                float g = _g[node] + step[i];
                if (_seen[m] != _stamp || g < _g[m])
                {
                    _seen[m] = _stamp;
                    _g[m] = g;
                    _parent[m] = node;
                    Push(g + (goal >= 0 ? _grid.Estimate(m, goal) : 0f), m);
                }
            }
        }
        return goal < 0;
    }

    private void Push(float f, int node)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (_heap[up].F <= f)
            {
                break;
            }
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = (f, node);
    }

    private int Pop()
    {
        int top = _heap[0].Node;
        (float F, int Node) last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount)
            {
                break;
            }
            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F)
            {
                child++;
            }
            if (_heap[child].F >= last.F)
            {
                break;
            }
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0)
        {
            _heap[i] = last;
        }
        return top;
    }
}
