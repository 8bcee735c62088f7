using System.Numerics;
using engine;

namespace ostrum;

/// <summary>
/// A behaviour action that shakes the main camera with noise for <see cref="duration"/> seconds of
/// game time (−1: until told to finish), by setting its view matrix over the one of its transform
/// and resetting it at the end, reporting running until then and success after.
/// <see cref="CameraShakePlayer"/> runs one outside a tree.
/// </summary>
public class CameraShake : ActionTask
{
    /// <summary>The range of the random offset of the noise, per axis.</summary>
    public const float kSeedRange = 1000f;

    public ShakeType shakeType = ShakeType.EaseOut;
    public NoiseType noiseType = NoiseType.Sin;
    /// <summary>Positional amplitude per axis, in camera space.</summary>
    public Vector3 moveExtents;
    /// <summary>Angular amplitude per axis, degrees.</summary>
    public Vector3 rotateExtents;
    /// <summary>Noise frequency.</summary>
    public float speed = 1f;
    /// <summary>Seconds; −1 loops until finished.</summary>
    public float duration = 1f;
    /// <summary>The main camera, taken at start.</summary>
    public CameraView? camera;

    private bool m_loop_;
    private Vector3 m_seed_;
    private float m_start_time_;
    private float m_pause_time_;
    // The running shake's own duration and kind: a loop runs on 1 s and a finish fades out over
    // 1 s without changing the configured fields, so the same action starts the same way again.
    private float m_duration_;
    private ShakeType m_shake_type_;
    private float progress_;

    /// <summary>The random offset of the noise, drawn at start (tests set it to sample known points).</summary>
    internal Vector3 seed
    {
        get => m_seed_;
        set => m_seed_ = value;
    }

    /// <summary>The eased fraction of the shake that has passed, as of the last update.</summary>
    public float progress => progress_;

    public override void OnStart()
    {
        camera = CameraView.main;
        m_start_time_ = GetTime();
        m_seed_ = new Vector3(RandomSystem.Range(0f, kSeedRange), RandomSystem.Range(0f, kSeedRange), RandomSystem.Range(0f, kSeedRange));
        m_loop_ = duration == -1;
        m_duration_ = m_loop_ ? 1f : duration;
        m_shake_type_ = shakeType;
        progress_ = 0;
    }

    /// <summary>One tick: running while the shake lasts (the camera's view shaken), success once it is over and the view reset.</summary>
    public override EnumTaskStatus OnUpdate()
    {
        progress_ = Progress();
        if (camera.IsNull()) return EnumTaskStatus.SUCCESS;
        if (m_loop_ || progress_ < 1)
        {
            // Row vectors: into the camera's space first, then the shake within it.
            camera!.viewMatrix = camera.transformViewMatrix * ComputeMatrix();
            return EnumTaskStatus.RUNNING;
        }
        camera!.ResetViewMatrix();
        return EnumTaskStatus.SUCCESS;
    }

    // A tree that stops the shake before its end must not leave the camera shaken where it last was.
    public override void OnEnd() => ResetCamera();

    /// <summary>A paused shake stands still; on resume its clock moves on by the time it was paused.</summary>
    public override void OnPause(bool paused)
    {
        if (paused) m_pause_time_ = GetTime();
        else m_start_time_ += GetTime() - m_pause_time_;
    }

    /// <summary>A looping shake, or one longer than a second, fades out over one second from now, or ends at the next update when <paramref name="immediate"/>.</summary>
    public void Finish(bool immediate)
    {
        if (!m_loop_ && !(m_duration_ > 1)) return;
        m_loop_ = false;
        m_shake_type_ = ShakeType.EaseOut;
        m_duration_ = 1;
        m_start_time_ = immediate ? GetTime() - 1 : GetTime();
    }

    public bool IsDone() => !m_loop_ && Progress() >= 1;

    /// <summary>Resets the camera's view (a runner that drops the shake before its end calls it).</summary>
    public void ResetCamera()
    {
        if (!camera.IsNull()) camera!.ResetViewMatrix();
    }

    internal float GetTime() => (float)GameTime.time;

    private float Progress()
    {
        // A shake of no length (or a negative one other than the loop's −1) is over at once.
        if (!(m_duration_ > 0)) return 1f;
        return ApplyEaseOutSin(0, 1, Math.Clamp((GetTime() - m_start_time_) / m_duration_, 0f, 1f));
    }

    /// <summary>The shake at the current progress and time: a move and a turn in camera space, unit scale.</summary>
    internal Matrix4x4 ComputeMatrix()
    {
        var p = (Vector3.One * GetTime() + m_seed_) * speed;
        var move = moveExtents == Vector3.Zero ? Vector3.Zero : ApplyNoise(p, AdjustExtents(moveExtents, m_shake_type_));
        var turn = rotateExtents == Vector3.Zero ? Quaternion.Identity : MathEx.FromEulerDegrees(ApplyNoise(p, AdjustExtents(rotateExtents, m_shake_type_)));
        return Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(move);
    }

    /// <summary>The amplitude for the current progress; between nothing and the extents the length changes straight and the direction stays.</summary>
    internal Vector3 AdjustExtents(Vector3 extents, ShakeType type) => type switch
    {
        ShakeType.EaseIn => extents * progress_,
        ShakeType.EaseOut => extents * (1 - progress_),
        ShakeType.EaseInOut => progress_ < 0.5f ? extents * progress_ : extents * (1 - progress_),
        _ => extents,
    };

    internal Vector3 ApplyNoise(Vector3 target, Vector3 amplitude) => noiseType == NoiseType.Perlin
        ? new Vector3(
            2 * amplitude.X * (PerlinNoise.Sample(target.X, target.X) - 0.5f),
            2 * amplitude.Y * (PerlinNoise.Sample(target.Y, target.Y) - 0.5f),
            2 * amplitude.Z * (PerlinNoise.Sample(target.Z, target.Z) - 0.5f))
        : new Vector3(amplitude.X * MathF.Sin(target.X), amplitude.Y * MathF.Sin(target.Y), amplitude.Z * MathF.Sin(target.Z));

    internal static float ApplyEaseOutSin(float start, float end, float value) => start + (end - start) * MathF.Sin(value * MathF.PI / 2);
}
