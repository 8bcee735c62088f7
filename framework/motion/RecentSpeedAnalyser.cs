using System.Numerics;

namespace ostrum;

/// <summary>
/// The average speed of an object over the last fraction of a second, from position samples the
/// owner saves (for example once a frame). Samples older than the window are dropped as new ones
/// arrive and recycled through a small pool, so steady sampling allocates nothing.
/// </summary>
public class RecentSpeedAnalyser
{
    private const int PoolCap = 15;

    // Newest first.
    private readonly List<MoveStepInfo> recent_move_datas_ = new();
    private readonly Pool<MoveStepInfo> step_info_pool_ = new(PoolCap);
    private Vector3 last_step_pos_;
    private readonly float recent_interval_;

    /// <param name="recent_interval">The window length in seconds.</param>
    public RecentSpeedAnalyser(float recent_interval) => recent_interval_ = recent_interval;

    /// <summary>The number of samples in the window.</summary>
    public int recentDataCount => recent_move_datas_.Count;

    /// <summary>Adds a sample of <paramref name="position"/> at time <paramref name="now"/>, first dropping those older than the window.</summary>
    public void SaveStepInfo(Vector3 position, float now)
    {
        for (var i = recent_move_datas_.Count - 1; i >= 0; i--)
        {
            var old = recent_move_datas_[i];
            if (!(now > old.time + recent_interval_)) continue;
            recent_move_datas_.RemoveAt(i);
            step_info_pool_.Recycle(old);
        }
        var info = step_info_pool_.GetOrCreate()!;
        info.time = now;
        info.distance = recent_move_datas_.Count > 0 ? Vector3.Distance(position, last_step_pos_) : 0f;
        last_step_pos_ = position;
        recent_move_datas_.Insert(0, info);
    }

    /// <summary>
    /// The distances of the samples in the window over the time they span; 0 with fewer than two
    /// samples or no time between them. The oldest sample's distance, from one already gone, counts too.
    /// </summary>
    public float CalcRecentSpeed()
    {
        var n = recent_move_datas_.Count;
        if (n <= 1) return 0f;
        var span = recent_move_datas_[0].time - recent_move_datas_[n - 1].time;
        if (span == 0) return 0f;
        var sum = 0f;
        for (var i = 0; i < n; i++) sum += recent_move_datas_[i].distance;
        return sum / span;
    }

    public bool IsAnalyseValid() => recent_move_datas_.Count > 1;

    /// <summary>Drops every sample and empties the pool.</summary>
    public void Clear()
    {
        recent_move_datas_.Clear();
        step_info_pool_.Clear();
    }
}
