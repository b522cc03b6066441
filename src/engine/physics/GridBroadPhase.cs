using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// A uniform-grid broad-phase for crowds of similar small bodies (balls). Replaces the library's
/// tree, whose re-insertions dominate a step when thousands of balls tumble. Same contract: fat
/// boxes (here a plain margin), a move buffer, and each potential new pair reported once, in an
/// order fixed by the sequence of moves, so runs stay reproducible.
/// A pair whose boxes already overlapped at the last update is not reported again for a plain
/// move: the contact made when that overlap began still exists (the library destroys contacts
/// only when the boxes part, or touches the proxies again when filtering or body kind change).
/// </summary>
internal sealed class GridBroadPhase : IBroadPhase
{
    private const int Null = -1;
    // A proxy spanning more cells than this lives in a short list that every query checks.
    private const int MaxCellsPerProxy = 1024;

    private readonly float _cell;
    private readonly float _invCell;
    private readonly float _margin;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<int> _oversize = new();
    private readonly List<int> _free = new();

    private AABB[] _fat = new AABB[64];
    private AABB[] _before = new AABB[64];
    private bool[] _full = new bool[64];
    private FixtureProxy[] _data = new FixtureProxy[64];
    private (int X0, int Y0, int X1, int Y1)[] _range = new (int, int, int, int)[64];
    private bool[] _alive = new bool[64];
    private bool[] _big = new bool[64];
    private bool[] _moved = new bool[64];
    private int[] _stamp = new int[64];
    private int _stampValue;
    private int _high;
    private int _count;

    private int[] _moves = new int[64];
    private int _moveCount;
    private long[] _pairs = new long[256];
    private int _pairCount;

    public GridBroadPhase(float cellSize, float margin)
    {
        _cell = cellSize;
        _invCell = 1f / cellSize;
        _margin = margin;
    }

    public int ProxyCount => _count;

    public int AddProxy(ref AABB aabb)
    {
        int id;
        if (_free.Count > 0)
        {
            id = _free[^1];
            _free.RemoveAt(_free.Count - 1);
        }
        else
        {
            id = _high++;
            Grow(id + 1);
        }
        var fat = aabb;
        fat.LowerBound -= new AVector2(_margin, _margin);
        fat.UpperBound += new AVector2(_margin, _margin);
        _fat[id] = fat;
        _before[id] = fat;
        _full[id] = true;
        _alive[id] = true;
        _moved[id] = false;
        _stamp[id] = 0;
        _count++;
        Insert(id);
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        if (_moved[proxyId])
        {
            for (int i = 0; i < _moveCount; i++) if (_moves[i] == proxyId) _moves[i] = Null;
            _moved[proxyId] = false;
        }
        Take(proxyId);
        _alive[proxyId] = false;
        _data[proxyId] = default;
        _free.Add(proxyId);
        _count--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var fat = ref _fat[proxyId];
        if (fat.Contains(ref aabb)) return;
        if (!_moved[proxyId]) _before[proxyId] = fat;
        // No stretching ahead along the motion (the library's tree does): balls in a pile change
        // direction so often that the longer boxes only bring more pairs.
        var b = aabb;
        b.LowerBound -= new AVector2(_margin, _margin);
        b.UpperBound += new AVector2(_margin, _margin);
        fat = b;
        var r = RangeOf(ref b);
        if (_big[proxyId] || r != _range[proxyId])
        {
            Take(proxyId);
            Insert(proxyId);
        }
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId)
    {
        if (!_moved[proxyId]) _before[proxyId] = _fat[proxyId];
        _full[proxyId] = true;
        BufferMove(proxyId);
    }

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _data[proxyId] = proxy;

    public FixtureProxy GetProxy(int proxyId) => _data[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int j = 0; j < _moveCount; j++)
        {
            int q = _moves[j];
            if (q == Null || !_alive[q]) continue;
            NextStamp();
            _stamp[q] = _stampValue;
            ref var box = ref _fat[q];
            bool full = _full[q];
            var (x0, y0, x1, y1) = RangeOf(ref box);
            for (int x = x0; x <= x1; x++)
            {
                for (int y = y0; y <= y1; y++)
                {
                    if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
                    for (int i = 0; i < list.Count; i++) Consider(q, list[i], ref box, full);
                }
            }
            for (int i = 0; i < _oversize.Count; i++) Consider(q, _oversize[i], ref box, full);
        }
        for (int j = 0; j < _moveCount; j++)
        {
            int id = _moves[j];
            if (id == Null) continue;
            _moved[id] = false;
            _full[id] = false;
            _before[id] = _fat[id];
        }
        _moveCount = 0;

        for (int i = 0; i < _pairCount; i++)
        {
            long p = _pairs[i];
            callback((int)(p & 0xFFFFFFFFL), (int)(p >> 32));
        }
    }

    private void Consider(int q, int other, ref AABB box, bool full)
    {
        if (_stamp[other] == _stampValue) return;
        _stamp[other] = _stampValue;
        // When both moved, the pair is reported by the smaller id's query only.
        if (_moved[other] && other < q) return;
        if (!AABB.TestOverlap(ref box, ref _fat[other])) return;
        if (!full && !_full[other] && AABB.TestOverlap(ref _before[q], ref _before[other])) return;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_pairCount++] = ((long)Math.Max(q, other) << 32) | (uint)Math.Min(q, other);
    }

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        NextStamp();
        var (x0, y0, x1, y1) = RangeOf(ref aabb);
        long cells = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (cells > MaxCellsPerProxy)
        {
            // A huge query: cheaper to look at every proxy.
            for (int id = 0; id < _high; id++)
                if (_alive[id] && AABB.TestOverlap(ref aabb, ref _fat[id]) && !callback(id)) return;
            return;
        }
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                if (!_cells.TryGetValue(Key(x, y), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    int id = list[i];
                    if (_stamp[id] == _stampValue) continue;
                    _stamp[id] = _stampValue;
                    if (AABB.TestOverlap(ref aabb, ref _fat[id]) && !callback(id)) return;
                }
            }
        }
        foreach (int id in _oversize)
        {
            if (_stamp[id] == _stampValue) continue;
            _stamp[id] = _stampValue;
            if (AABB.TestOverlap(ref aabb, ref _fat[id]) && !callback(id)) return;
        }
    }

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        // Ray casts are rare; every proxy is checked, in id order.
        var sub = input;
        for (int id = 0; id < _high; id++)
        {
            if (!_alive[id]) continue;
            if (!_fat[id].RayCast(out _, ref sub, false)) continue;
            float value = callback(ref sub, id);
            if (value == 0f) return;
            if (value > 0f) sub.MaxFraction = value;
        }
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int id = 0; id < _high; id++)
        {
            if (!_alive[id]) continue;
            Take(id);
            _fat[id].LowerBound -= newOrigin;
            _fat[id].UpperBound -= newOrigin;
            _before[id].LowerBound -= newOrigin;
            _before[id].UpperBound -= newOrigin;
            Insert(id);
        }
    }

    // ---- cells --------------------------------------------------------------------------------

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private (int, int, int, int) RangeOf(ref AABB b) =>
        (Cell(b.LowerBound.X), Cell(b.LowerBound.Y), Cell(b.UpperBound.X), Cell(b.UpperBound.Y));

    private int Cell(float v)
    {
        float c = MathF.Floor(v * _invCell);
        // Far-out or broken coordinates all land in the edge cells rather than overflowing.
        return c >= int.MaxValue / 2 ? int.MaxValue / 2 : c <= int.MinValue / 2 ? int.MinValue / 2 : float.IsNaN(c) ? 0 : (int)c;
    }

    private void Insert(int id)
    {
        var r = RangeOf(ref _fat[id]);
        _range[id] = r;
        long cells = (long)(r.Item3 - r.Item1 + 1) * (r.Item4 - r.Item2 + 1);
        if (cells > MaxCellsPerProxy)
        {
            _big[id] = true;
            _oversize.Add(id);
            return;
        }
        _big[id] = false;
        for (int x = r.Item1; x <= r.Item3; x++)
        {
            for (int y = r.Item2; y <= r.Item4; y++)
            {
                long key = Key(x, y);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<int>(8);
                    _cells[key] = list;
                }
                list.Add(id);
            }
        }
    }

    private void Take(int id)
    {
        if (_big[id])
        {
            _oversize.Remove(id);
            _big[id] = false;
            return;
        }
        var r = _range[id];
        for (int x = r.X0; x <= r.X1; x++)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                long key = Key(x, y);
                // Empty cells keep their list: balls come back, and a list costs less than re-adding it.
                if (_cells.TryGetValue(key, out var list)) list.Remove(id);
            }
        }
    }

    private void BufferMove(int id)
    {
        if (_moved[id]) return;
        _moved[id] = true;
        if (_moveCount == _moves.Length) Array.Resize(ref _moves, _moves.Length * 2);
        _moves[_moveCount++] = id;
    }

    private void NextStamp()
    {
        if (++_stampValue == int.MaxValue)
        {
            Array.Clear(_stamp);
            _stampValue = 1;
        }
    }

    private void Grow(int needed)
    {
        if (needed <= _fat.Length) return;
        int size = Math.Max(needed, _fat.Length * 2);
        Array.Resize(ref _fat, size);
        Array.Resize(ref _before, size);
        Array.Resize(ref _full, size);
        Array.Resize(ref _data, size);
        Array.Resize(ref _range, size);
        Array.Resize(ref _alive, size);
        Array.Resize(ref _big, size);
        Array.Resize(ref _moved, size);
        Array.Resize(ref _stamp, size);
    }
}
