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

    /// <summary>
    /// A leg spans at most this many cells (12 m): every node ahead is tried, each with a straight walk
    /// checked along its length, which on a long straight walk would cost the square of its length.
    /// </summary>
    private const int LongestLeg = 48;

    private readonly NavGrid _grid;
    // What a search knows of each node, side by side: a step to a neighbour reads them all at once.
    private readonly NodeState[] _state;
    private readonly List<int> _cells = new(1024);
    private int _stamp;
    // The open list, a binary heap kept as two arrays: the sifting compares only the estimates.
    private float[] _heapF;
    private int[] _heapNode;
    private int _heapCount;

    public PathFinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.NodeCount;
        _state = new NodeState[n];
        _heapF = new float[Math.Max(64, n)];
        _heapNode = new int[_heapF.Length];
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
        cost = _state[goal].G;
        _cells.Clear();
        for (int n = goal; n != start; n = _state[n].Parent)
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
            for (int j = from + 2; j < _cells.Count && misses < 8 && j - from <= LongestLeg; j++)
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
        for (int n = 0; n < into.Length && n < _state.Length; n++)
        {
            if (_state[n].Done == _stamp)
            {
                into[n] = _state[n].G;
            }
        }
    }

    /// <summary>A* towards <paramref name="goal"/>, or Dijkstra over everything when it is −1.</summary>
    private bool Search(int start, int goal)
    {
        _stamp++;
        _heapCount = 0;
        NodeState[] state = _state;
        state[start].G = 0f;
        state[start].Seen = _stamp;
        Push(goal >= 0 ? _grid.Estimate(start, goal) : 0f, start);
        Span<int> next = stackalloc int[8];
        Span<float> step = stackalloc float[8];
        while (_heapCount > 0)
        {
            int node = Pop();
            ref NodeState here = ref state[node];
            if (here.Done == _stamp)
            {
                continue;
            }
            here.Done = _stamp;
            if (node == goal)
            {
                return true;
            }
            float g0 = here.G;
            int count = _grid.Neighbours(node, next, step);
            for (int i = 0; i < count; i++)
            {
                int m = next[i];
                ref NodeState there = ref state[m];
                if (there.Done == _stamp)
                {
                    continue;
                }
                float g = g0 + step[i];
                if (there.Seen != _stamp || g < there.G)
                {
                    there.Seen = _stamp;
                    there.G = g;
                    there.Parent = node;
                    Push(g + (goal >= 0 ? _grid.Estimate(m, goal) : 0f), m);
                }
            }
        }
        return goal < 0;
    }

    private void Push(float f, int node)
    {
        if (_heapCount == _heapF.Length)
        {
            Array.Resize(ref _heapF, _heapF.Length * 2);
            Array.Resize(ref _heapNode, _heapF.Length);
        }
        float[] fs = _heapF;
        int[] nodes = _heapNode;
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (fs[up] <= f)
            {
                break;
            }
            fs[i] = fs[up];
            nodes[i] = nodes[up];
            i = up;
        }
        fs[i] = f;
        nodes[i] = node;
    }

    private int Pop()
    {
        float[] fs = _heapF;
        int[] nodes = _heapNode;
        int top = nodes[0];
        int count = --_heapCount;
        float lastF = fs[count];
        int lastNode = nodes[count];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count)
            {
                break;
            }
            if (child + 1 < count && fs[child + 1] < fs[child])
            {
                child++;
            }
            if (fs[child] >= lastF)
            {
                break;
            }
            fs[i] = fs[child];
            nodes[i] = nodes[child];
            i = child;
        }
        if (count > 0)
        {
            fs[i] = lastF;
            nodes[i] = lastNode;
        }
        return top;
    }

    private struct NodeState
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Done;
    }
}
