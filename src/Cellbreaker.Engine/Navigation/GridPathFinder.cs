/*
 * Runs A* over a NavMesh grid in which a cell's number is z * width + x. Search keeps its frontier
 * in a binary min-heap ordered by _f, and Trace then reads the _parent links it left behind.
 * Resize must first give the buffers room for each cell of the mesh. The buffers are shared by
 * successive searches, so one instance serves one search at a time, and a path must be traced
 * before the next search begins.
 */
using System.Collections.Immutable;

namespace Cellbreaker.Engine.Navigation;

/// <summary>A* over the walkable cells; its buffers live as long as the mesh so searches allocate nothing.</summary>
internal sealed class GridPathFinder
{
    /// <summary>
    /// The first four entries are straight steps and the last four diagonal; Search relies on this
    /// split at k &gt;= 4.
    /// </summary>
    private static readonly ImmutableArray<int> s_dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly ImmutableArray<int> s_dz = [0, 0, 1, -1, 1, -1, 1, -1];

    private float[] _g = Array.Empty<float>();
    private float[] _f = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    /// <summary>
    /// Holds the stamp of the search that last reached the cell; any other value makes its _g, _f,
    /// _parent and _heapPos stale. Raising _stamp thus resets the grid without clearing arrays.
    /// </summary>
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private int _heapCount;
    private int _stamp;

    public int Expanded { get; private set; }

    public void Resize(int cells)
    {
        _g = new float[cells];
        _f = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new int[cells];
        _heapPos = new int[cells];
        // One slot per cell is enough, because a search pushes a cell only on first reaching it.
        _heap = new int[cells];
        _stamp = 0;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/>. Returns the goal when
    /// reached, otherwise the explored cell nearest to it (the search gave up or the goal is cut off).
    /// </summary>
    public int Search(NavMesh mesh, int start, int goal, int areaMask, int maxNodes, out bool reached)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int w = mesh.Width;
        float cs = mesh.cellSize;
        // The estimate never exceeds the true cost only while MinCost is no higher than CostOf for
        // any cell that can be entered. Closed cells are not reopened, so a larger scale could
        // yield costlier paths.
        float hScale = cs * mesh.MinCost(areaMask);
        int gx = goal % w, gz = goal / w;

        _heapCount = 0;
        _g[start] = 0f;
        _f[start] = Heuristic(start % w, start / w, gx, gz) * hScale;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start);
        int best = start;
        float bestH = _f[start];
        Expanded = 0;
        reached = false;

        while (_heapCount > 0)
        {
            int cur = Pop();
            if (cur == goal) { reached = true; return goal; }
            _closed[cur] = stamp;
            if (++Expanded > maxNodes) break;
            int cx = cur % w, cz = cur / w;
            // Subtracting the cost so far leaves the scaled estimate to the goal, which ranks the
            // fallback cells.
            float hCur = _f[cur] - _g[cur];
            if (hCur < bestH) { bestH = hCur; best = cur; }
            for (int k = 0; k < 8; k++)
            {
                int nx = cx + s_dx[k], nz = cz + s_dz[k];
                int next = mesh.Index(nx, nz);
                if (next < 0 || _closed[next] == stamp) continue;
                if (!mesh.CanStep(cur, next, areaMask)) continue;
                // A diagonal needs both cells beside it open, so paths don't cut corners: (3,3) to
                // (4,4) requires steps to (4,3) and (3,4).
                if (k >= 4 && (!mesh.CanStep(cur, mesh.Index(nx, cz), areaMask) || !mesh.CanStep(cur, mesh.Index(cx, nz), areaMask))) continue;
                float step = (k >= 4 ? 1.41421356f : 1f) * cs * mesh.CostOf(next);
                float g = _g[cur] + step;
                if (_seen[next] == stamp && g >= _g[next]) continue;
                _g[next] = g;
                _f[next] = g + Heuristic(nx, nz, gx, gz) * hScale;
                _parent[next] = cur;
                // Seen but not closed means still in the heap, so _heapPos is valid; _f only fell,
                // so moving up suffices.
                if (_seen[next] == stamp) Up(_heapPos[next]);
                else
                {
                    _seen[next] = stamp;
                    Push(next);
                }
            }
        }
        return best;
    }

    /// <summary>Cells from the start to <paramref name="end"/>, in order.</summary>
    public void Trace(int end, List<int> into)
    {
        into.Clear();
        // The start's parent of -1 ends the walk.
        for (int c = end; c >= 0; c = _parent[c]) into.Add(c);
        into.Reverse();
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // Diagonal steps cover the shorter axis: offsets 5 and 2 give 5 + 0.414 * 2, about 5.83
        // cells.
        return hi + 0.41421356f * lo;
    }

    private void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _heapPos[cell] = i;
        Up(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        // Popping the only entry leaves nothing to re-seat.
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            Down(0);
        }
        return top;
    }

    private void Up(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pc = _heap[p];
            if (_f[pc] <= f) break;
            _heap[i] = pc;
            _heapPos[pc] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void Down(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= _heapCount) break;
            int r = l + 1;
            // Follows the smaller child, so the one moved up is not above its sibling in cost.
            int c = r < _heapCount && _f[_heap[r]] < _f[_heap[l]] ? r : l;
            if (_f[_heap[c]] >= f) break;
            _heap[i] = _heap[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = cell;
        _heapPos[cell] = i;
    }
}
