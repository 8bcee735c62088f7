using System.Numerics;

namespace engine;

/// <summary>
/// Emits, moves and ages particles on its scene object, drawn by every camera as quads that face the
/// camera, textured with <see cref="texture"/>, in one batched draw per system (headless, one recorded
/// draw). A cycle lasts <see cref="duration"/> seconds and repeats when <see cref="looping"/>: it emits
/// <see cref="emissionRate"/> particles a second and the <see cref="bursts"/> at their times. Every
/// particle draws its lifetime, speed, size and colour from the start ranges, falls by
/// <see cref="gravityModifier"/> times 9.81 m/s², and is tinted and sized over its life by
/// <see cref="colorOverLifetime"/> and <see cref="sizeOverLifetime"/>. Particles are simulated once a
/// frame on scaled game time; the buffer of <see cref="maxParticles"/> is made on the first emission
/// and reused, so a running system allocates nothing.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Gravity = 9.81f;
    // A frame that spans many short cycles emits the cycles' particles, up to this many cycles.
    private const int MaxCyclesPerFrame = 64;
    // Emission counts are read off the time with this much slack, so 60 frames of 1/60 s are one whole second.
    private const float CountSlack = 1e-4f;
    private static uint seeds_;

    private Particle[] particles_ = [];
    private int count_;
    private float time_;
    private bool emitting_;
    private ParticleRandom random_;
    private bool seeded_;
    private Vector3 bounds_min_;
    private Vector3 bounds_max_;

    /// <summary>Seconds of one cycle of emission.</summary>
    public float duration = 5f;
    /// <summary>The cycle starts again when it ends; otherwise emission stops and the live particles fade out.</summary>
    public bool looping = true;
    /// <summary>Starts from the beginning whenever the component is enabled (its object made active or instantiated).</summary>
    public bool playOnEnable = true;
    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange startLifetime = new(5f);
    /// <summary>Speed along the shape's direction at birth, units a second.</summary>
    public ParticleRange startSpeed = new(5f);
    /// <summary>Width and height of the quad at birth, world units.</summary>
    public ParticleRange startSize = new(1f);
    public ParticleColorRange startColor = new(ColorF.white);
    /// <summary>Multiples of 9.81 m/s² pulling particles down the world's Y axis; 0 floats.</summary>
    public float gravityModifier;
    public EnumParticleSpace simulationSpace = EnumParticleSpace.LOCAL;
    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    public int maxParticles = 1000;
    /// <summary>Particles a second while the cycle runs.</summary>
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    public EnumParticleShape shape = EnumParticleShape.CONE;
    /// <summary>Half the opening of the cone, degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>Radius of the sphere or disc particles start from; 0 starts them all at the object's position.</summary>
    public float shapeRadius;
    /// <summary>Tint over the life, multiplied with the start colour; null keeps the start colour.</summary>
    public ParticleGradient? colorOverLifetime;
    /// <summary>Factor on the start size over the life; null keeps the start size.</summary>
    public ParticleCurve? sizeOverLifetime;
    /// <summary>The picture on every quad (white squares without one).</summary>
    public Texture? texture;
    public EnumParticleBlend blend = EnumParticleBlend.ALPHA;
    /// <summary>Seed of the system's random draws; 0 takes the next of a process-wide sequence.</summary>
    public uint randomSeed;

    /// <summary>Live particles.</summary>
    public int particleCount => count_;

    /// <summary>The live particles, in no particular order; positions in the simulation space.</summary>
    public ReadOnlySpan<Particle> particles => new(particles_, 0, count_);

    /// <summary>Whether the cycle is running (emitting); stopped and finished systems let their particles live on.</summary>
    public bool isPlaying => emitting_;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool isAlive => emitting_ || count_ > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => time_;

    /// <summary>The smallest box (simulation space) holding every live particle with its size, as of the last simulation step.</summary>
    public (Vector3 min, Vector3 max) bounds => (bounds_min_, bounds_max_);

    /// <summary>Starts a cycle from its beginning; nothing when one is running.</summary>
    public void Play()
    {
        if (emitting_) return;
        time_ = 0;
        emitting_ = true;
    }

    /// <summary>Ends emission; the live particles finish their lives, or go at once with <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        emitting_ = false;
        if (clear) Clear();
    }

    /// <summary>Removes every live particle; emission goes on as it was.</summary>
    public void Clear()
    {
        count_ = 0;
        bounds_min_ = bounds_max_ = Vector3.Zero;
    }

    /// <summary>Clears and plays from the beginning of a cycle, whether or not it was playing.</summary>
    public void Restart()
    {
        Clear();
        emitting_ = false;
        Play();
    }

    protected override void OnEnable()
    {
        if (playOnEnable) Restart();
    }

    // A pooled effect waits inactive; it shows nothing old when it comes back.
    protected override void OnDisable() => Stop(clear: true);

    protected override void OnUpdate() => Simulate(GameTime.deltaTime);

    /// <summary>Moves the system on by <paramref name="delta"/> seconds, as a frame does: ages and moves the live particles, then emits.</summary>
    public void Simulate(float delta)
    {
        if (!(delta > 0)) return;
        if (count_ > 0) Advance(delta);
        if (emitting_) Emit(delta);
        ComputeBounds();
    }

    private void Advance(float delta)
    {
        var fall = new Vector3(0, -Gravity * gravityModifier * delta, 0);
        if (simulationSpace == EnumParticleSpace.LOCAL && fall != Vector3.Zero && Matrix4x4.Invert(transform.localToWorld, out var toLocal))
            fall = Vector3.TransformNormal(fall, toLocal);
        var colors = colorOverLifetime is { keys.Count: > 0 } ? colorOverLifetime : null;
        var sizes = sizeOverLifetime is { keys.Count: > 0 } ? sizeOverLifetime : null;
        var ps = particles_;
        for (var i = 0; i < count_;)
        {
            ref var p = ref ps[i];
            p.age += delta;
            if (p.age >= p.lifetime)
            {
                // The last particle takes the dead one's place; order does not matter.
                ps[i] = ps[--count_];
                continue;
            }
            p.velocity += fall;
            p.position += p.velocity * delta;
            var life = p.age / p.lifetime;
            p.color = colors is null ? p.startColor : p.startColor * colors.Evaluate(life);
            p.size = sizes is null ? p.startSize : p.startSize * sizes.Evaluate(life);
            i++;
        }
    }

    private void Emit(float delta)
    {
        var from = time_;
        var to = from + delta;
        if (!(duration > 0))
        {
            // A cycle of no length emits nothing and cannot repeat.
            emitting_ = false;
            return;
        }
        for (var cycle = 0; cycle < MaxCyclesPerFrame; cycle++)
        {
            var end = MathF.Min(to, duration);
            var n = (int)MathF.Floor(emissionRate * end + CountSlack) - (int)MathF.Floor(emissionRate * from + CountSlack);
            foreach (var b in bursts)
                if (b.time >= from && b.time < end) n += Math.Max(0, b.count);
            if (n > 0) Spawn(n);
            if (to < duration)
            {
                time_ = to;
                return;
            }
            if (!looping)
            {
                time_ = duration;
                emitting_ = false;
                return;
            }
            to -= duration;
            from = 0;
        }
        time_ = to % duration;
    }

    private void Spawn(int n)
    {
        if (particles_.Length == 0 && maxParticles > 0) particles_ = new Particle[maxParticles];
        if (!seeded_)
        {
            random_ = new ParticleRandom(randomSeed != 0 ? randomSeed : unchecked(++seeds_ * 2654435761u));
            seeded_ = true;
        }
        var room = Math.Min(particles_.Length, maxParticles) - count_;
        if (n > room) n = room;
        if (n <= 0) return;
        var world = simulationSpace == EnumParticleSpace.WORLD;
        var toWorld = transform.localToWorld;
        var scale = world ? UniformScale(toWorld) : 1f;
        for (var k = 0; k < n; k++)
        {
            Shape(out var position, out var direction);
            var speed = startSpeed.At(random_.Next());
            var size = startSize.At(random_.Next());
            var color = startColor.At(random_.Next());
            var velocity = direction * speed;
            if (world)
            {
                position = Vector3.Transform(position, toWorld);
                // Scale goes with the start values: a larger effect flies further and shows bigger.
                velocity = Vector3.TransformNormal(velocity, toWorld);
                size *= scale;
            }
            particles_[count_++] = new Particle
            {
                position = position,
                velocity = velocity,
                age = 0,
                lifetime = MathF.Max(1e-4f, startLifetime.At(random_.Next())),
                startSize = size,
                size = sizeOverLifetime is { keys.Count: > 0 } ? size * sizeOverLifetime.Evaluate(0) : size,
                startColor = color,
                color = colorOverLifetime is { keys.Count: > 0 } ? color * colorOverLifetime.Evaluate(0) : color,
            };
        }
    }

    private void Shape(out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case EnumParticleShape.SPHERE:
            case EnumParticleShape.HEMISPHERE:
                direction = RandomUnit();
                if (shape == EnumParticleShape.HEMISPHERE && direction.Z > 0) direction.Z = -direction.Z;
                position = direction * (shapeRadius * random_.Next());
                break;
            default:
                // A direction within the cone around forward (-Z), uniform over its cap.
                var cosMax = MathF.Cos(Math.Clamp(shapeAngle, 0f, 180f) * MathEx.Deg2Rad);
                var z = 1f - random_.Next() * (1f - cosMax);
                var ring = MathF.Sqrt(MathF.Max(0, 1 - z * z));
                var turn = random_.Next() * MathF.Tau;
                var (sin, cos) = MathF.SinCos(turn);
                direction = new Vector3(ring * cos, ring * sin, -z);
                var r = shapeRadius * MathF.Sqrt(random_.Next());
                var (ps, pc) = MathF.SinCos(random_.Next() * MathF.Tau);
                position = new Vector3(r * pc, r * ps, 0);
                break;
        }
    }

    private Vector3 RandomUnit()
    {
        var z = random_.Signed();
        var ring = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var (sin, cos) = MathF.SinCos(random_.Next() * MathF.Tau);
        return new Vector3(ring * cos, ring * sin, z);
    }

    /// <summary>How much the object's matrix stretches a length: the mean of its three axes' lengths.</summary>
    internal static float UniformScale(in Matrix4x4 m) =>
        (new Vector3(m.M11, m.M12, m.M13).Length() + new Vector3(m.M21, m.M22, m.M23).Length() + new Vector3(m.M31, m.M32, m.M33).Length()) / 3f;

    private void ComputeBounds()
    {
        if (count_ == 0)
        {
            bounds_min_ = bounds_max_ = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var ps = particles_;
        for (var i = 0; i < count_; i++)
        {
            var half = new Vector3(ps[i].size * 0.5f);
            min = Vector3.Min(min, ps[i].position - half);
            max = Vector3.Max(max, ps[i].position + half);
        }
        bounds_min_ = min;
        bounds_max_ = max;
    }
}
