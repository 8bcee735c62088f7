using System.Numerics;

namespace engine;

/// <summary>
/// The walkable ground of a scene, as square cells on the x-z plane: a rectangle of <see cref="size"/>
/// centred on the object, every cell open except those under a <see cref="NavObstacle"/> (each
/// footprint widened by <see cref="agentRadius"/>, so an agent's centre keeps its body clear).
/// Agents on the grid find their way with A* over the cells (eight directions, no corner cutting),
/// straightened into the few corners a walker turns at. Path searches reuse their buffers, so asking
/// again each time a target moves allocates nothing.
/// </summary>
public sealed class NavGrid : Component
{
    private static readonly List<NavGrid> grids_ = new();

    public Vector2 size = new(20, 20);
    public float cellSize = 0.5f;
    public float agentRadius = 0.4f;

    private bool[] blocked_ = [];
    private int cols_;
    private int rows_;
    private Vector2 origin_;
    private int built_version_ = -1;
    private Matrix4x4[] obstacle_poses_ = [];
    private readonly List<NavObstacle> seen_ = new();
    private Matrix4x4 own_pose_;
    private Vector4 built_shape_;

    // Search buffers: costs and parents stamped with the search they belong to.
    private float[] g_ = [];
    private int[] parent_ = [];
    private int[] stamp_ = [];
    private bool[] closed_ = [];
    private int[] heap_ = [];
    private float[] heap_key_ = [];
    private int heap_count_;
    private int search_;
    private readonly List<int> cells_ = new();

    public int columns
    {
        get
        {
            Refresh();
            return cols_;
        }
    }

    public int rows
    {
        get
        {
            Refresh();
            return rows_;
        }
    }

    /// <summary>The first enabled grid whose rectangle holds the point (in x and z), or null.</summary>
    public static NavGrid? Find(Vector3 point)
    {
        for (var i = 0; i < grids_.Count; i++)
            if (grids_[i].Holds(point)) return grids_[i];
        return null;
    }

    protected override void OnEnable() => grids_.Add(this);

    protected override void OnDisable() => grids_.Remove(this);

    public bool Holds(Vector3 point)
    {
        var c = transform.position;
        return MathF.Abs(point.X - c.X) <= size.X * 0.5f && MathF.Abs(point.Z - c.Z) <= size.Y * 0.5f;
    }

    /// <summary>True when the point lies in an open cell of the grid.</summary>
    public bool IsWalkable(Vector3 point)
    {
        Refresh();
        var cell = CellOf(point);
        return cell >= 0 && !blocked_[cell];
    }

    /// <summary>
    /// Works out the corners from <paramref name="from"/> to <paramref name="to"/> into <paramref name="corners"/>
    /// (the start excluded, the end included). A destination that cannot be reached gives the way to the
    /// reachable cell nearest it (partial); a start off the grid gives nothing (invalid).
    /// </summary>
    public EnumNavPathStatus FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        Refresh();
        var start = Nearest(CellOf(from));
        var asked = CellOf(to);
        // A destination off the grid or under an obstacle is approached as near as the open cells allow.
        var goal = Nearest(CellOf(Clamp(to)));
        if (start < 0 || goal < 0) return EnumNavPathStatus.INVALID;
        var goalOpen = goal == asked;
        var reached = Search(start, goal);
        cells_.Clear();
        for (var c = reached; c != start; c = parent_[c]) cells_.Add(c);
        cells_.Reverse();
        var end = reached == goal && goalOpen ? new Vector3(to.X, from.Y, to.Z) : CenterOf(reached, from.Y);
        Straighten(new Vector3(from.X, from.Y, from.Z), end, corners);
        return reached == goal && goalOpen ? EnumNavPathStatus.COMPLETE : EnumNavPathStatus.PARTIAL;
    }

    /// <summary>Builds the cells again when the grid, or any obstacle, has moved or changed.</summary>
    private void Refresh()
    {
        var pose = transform.localToWorld;
        var shape = new Vector4(size, cellSize, agentRadius);
        if (built_version_ == NavObstacle.version && pose == own_pose_ && shape == built_shape_ && !ObstaclesMoved() && blocked_.Length > 0) return;
        own_pose_ = pose;
        built_shape_ = shape;
        built_version_ = NavObstacle.version;
        if (!(cellSize > 0) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) throw new InvalidOperationException($"walkable grid '{sceneObject.name}': cell size {cellSize} and size {size} give no cells");
        // A grid beyond a million cells is a mistake in its numbers, not ground.
        cols_ = Math.Clamp((int)MathF.Ceiling(size.X / cellSize), 1, 1024);
        rows_ = Math.Clamp((int)MathF.Ceiling(size.Y / cellSize), 1, 1024);
        var n = cols_ * rows_;
        if (blocked_.Length != n)
        {
            blocked_ = new bool[n];
            g_ = new float[n];
            parent_ = new int[n];
            stamp_ = new int[n];
            closed_ = new bool[n];
            heap_ = new int[n];
            heap_key_ = new float[n];
        }
        else Array.Clear(blocked_);
        var c = transform.position;
        origin_ = new Vector2(c.X - cols_ * cellSize * 0.5f, c.Z - rows_ * cellSize * 0.5f);
        var obstacles = NavObstacle.all;
        seen_.Clear();
        if (obstacle_poses_.Length < obstacles.Count) obstacle_poses_ = new Matrix4x4[obstacles.Count * 2];
        for (var k = 0; k < obstacles.Count; k++)
        {
            var o = obstacles[k];
            seen_.Add(o);
            obstacle_poses_[k] = PoseOf(o);
            var (minX, minZ, maxX, maxZ) = o.Footprint();
            minX -= agentRadius;
            minZ -= agentRadius;
            maxX += agentRadius;
            maxZ += agentRadius;
            for (var j = 0; j < rows_; j++)
            {
                var z = origin_.Y + (j + 0.5f) * cellSize;
                if (z < minZ || z > maxZ) continue;
                for (var i = 0; i < cols_; i++)
                {
                    var x = origin_.X + (i + 0.5f) * cellSize;
                    if (x >= minX && x <= maxX) blocked_[j * cols_ + i] = true;
                }
            }
        }
    }

    private static Matrix4x4 PoseOf(NavObstacle o) =>
        Matrix4x4.CreateTranslation(o.center) * Matrix4x4.CreateScale(o.size) * o.transform.localToWorld;

    private bool ObstaclesMoved()
    {
        var obstacles = NavObstacle.all;
        if (obstacles.Count != seen_.Count) return true;
        for (var k = 0; k < obstacles.Count; k++)
            if (obstacles[k] != seen_[k] || PoseOf(obstacles[k]) != obstacle_poses_[k]) return true;
        return false;
    }

    private Vector3 Clamp(Vector3 p)
    {
        var maxX = origin_.X + cols_ * cellSize - 1e-4f;
        var maxZ = origin_.Y + rows_ * cellSize - 1e-4f;
        return new Vector3(Math.Clamp(p.X, origin_.X, maxX), p.Y, Math.Clamp(p.Z, origin_.Y, maxZ));
    }

    private int CellOf(Vector3 p)
    {
        var i = (int)MathF.Floor((p.X - origin_.X) / cellSize);
        var j = (int)MathF.Floor((p.Z - origin_.Y) / cellSize);
        return i < 0 || j < 0 || i >= cols_ || j >= rows_ ? -1 : j * cols_ + i;
    }

    private Vector3 CenterOf(int cell, float y) =>
        new(origin_.X + (cell % cols_ + 0.5f) * cellSize, y, origin_.Y + (cell / cols_ + 0.5f) * cellSize);

    /// <summary>The open cell nearest a cell, searching rings outwards; the cell itself when open; -1 for none.</summary>
    private int Nearest(int cell)
    {
        if (cell < 0) return -1;
        if (!blocked_[cell]) return cell;
        int ci = cell % cols_, cj = cell / cols_;
        for (var r = 1; r < Math.Max(cols_, rows_); r++)
        {
            var best = -1;
            var bestD = int.MaxValue;
            for (var j = cj - r; j <= cj + r; j++)
            for (var i = ci - r; i <= ci + r; i++)
            {
                if (Math.Abs(i - ci) != r && Math.Abs(j - cj) != r) continue;
                if (i < 0 || j < 0 || i >= cols_ || j >= rows_ || blocked_[j * cols_ + i]) continue;
                var d = (i - ci) * (i - ci) + (j - cj) * (j - cj);
                if (d < bestD)
                {
                    bestD = d;
                    best = j * cols_ + i;
                }
            }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>A* from start towards goal; gives the goal when reached, else the searched cell nearest it.</summary>
    private int Search(int start, int goal)
    {
        search_++;
        heap_count_ = 0;
        Open(start, 0, null);
        var best = start;
        var bestH = Heuristic(start, goal);
        while (heap_count_ > 0)
        {
            var cur = Pop();
            if (closed_[cur] && stamp_[cur] == search_) continue;
            closed_[cur] = true;
            if (cur == goal) return goal;
            var h = Heuristic(cur, goal);
            if (h < bestH)
            {
                bestH = h;
                best = cur;
            }
            int ci = cur % cols_, cj = cur / cols_;
            for (var dj = -1; dj <= 1; dj++)
            for (var di = -1; di <= 1; di++)
            {
                if (di == 0 && dj == 0) continue;
                int ni = ci + di, nj = cj + dj;
                if (ni < 0 || nj < 0 || ni >= cols_ || nj >= rows_) continue;
                var next = nj * cols_ + ni;
                if (blocked_[next]) continue;
                // No cutting a corner of a closed cell.
                if (di != 0 && dj != 0 && (blocked_[cj * cols_ + ni] || blocked_[nj * cols_ + ci])) continue;
                if (stamp_[next] == search_ && closed_[next]) continue;
                var g = g_[cur] + (di != 0 && dj != 0 ? 1.41421356f : 1f);
                if (stamp_[next] == search_ && g >= g_[next]) continue;
                Open(next, g, cur);
                heap_key_[heap_count_ - 1] = g + Heuristic(next, goal);
                SiftUp(heap_count_ - 1);
            }
        }
        return best;
    }

    private void Open(int cell, float g, int? from)
    {
        if (stamp_[cell] != search_)
        {
            stamp_[cell] = search_;
            closed_[cell] = false;
        }
        g_[cell] = g;
        parent_[cell] = from ?? cell;
        heap_[heap_count_] = cell;
        heap_key_[heap_count_] = g;
        heap_count_++;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % cols_ - b % cols_);
        var dz = Math.Abs(a / cols_ - b / cols_);
        return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (heap_key_[p] <= heap_key_[i]) break;
            Swap(i, p);
            i = p;
        }
    }

    private int Pop()
    {
        var top = heap_[0];
        heap_count_--;
        heap_[0] = heap_[heap_count_];
        heap_key_[0] = heap_key_[heap_count_];
        var i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < heap_count_ && heap_key_[l] < heap_key_[m]) m = l;
            if (r < heap_count_ && heap_key_[r] < heap_key_[m]) m = r;
            if (m == i) break;
            Swap(i, m);
            i = m;
        }
        return top;
    }

    private void Swap(int a, int b)
    {
        (heap_[a], heap_[b]) = (heap_[b], heap_[a]);
        (heap_key_[a], heap_key_[b]) = (heap_key_[b], heap_key_[a]);
    }

    /// <summary>Keeps only the cells where the way has to turn: each corner is the last cell seen in a straight open line.</summary>
    private void Straighten(Vector3 from, Vector3 end, List<Vector3> corners)
    {
        var anchor = from;
        var y = from.Y;
        for (var k = 0; k < cells_.Count; k++)
        {
            var next = k + 1 < cells_.Count ? CenterOf(cells_[k + 1], y) : end;
            if (LineOpen(anchor, next)) continue;
            var corner = CenterOf(cells_[k], y);
            corners.Add(corner);
            anchor = corner;
        }
        corners.Add(end);
    }

    /// <summary>True when a straight walk between two points crosses only open cells.</summary>
    private bool LineOpen(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var steps = (int)MathF.Ceiling(d.Length() / (cellSize * 0.25f));
        for (var s = 0; s <= steps; s++)
        {
            var t = steps == 0 ? 0 : (float)s / steps;
            var cell = CellOf(new Vector3(a.X + d.X * t, 0, a.Z + d.Y * t));
            if (cell < 0 || blocked_[cell]) return false;
        }
        return true;
    }
}
