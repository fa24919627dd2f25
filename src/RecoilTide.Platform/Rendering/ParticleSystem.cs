using System.Numerics;

namespace RecoilTide.Platform.Rendering;

/// <summary>
/// Emits and simulates particles; the engine steps it after LateUpdate and the window draws them.
/// A cycle lasts <see cref="Duration"/> seconds: a looping system starts the next one, a non-looping
/// one stops emitting and stops playing once its last particle has died. Pausing holds every particle
/// where it is; stopping ends the emission and lets the particles live out their lives.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const float Tolerance = 1e-6f;
    private readonly List<ParticleBurst> bursts = new();
    private Particle[] particles = [];
    private int count;
    private int sequence = -1;
    private float duration = 1f;
    private int maxParticles = 200;
    private float cycleTime;
    private double emissionClock;
    private long emittedByRate;
    private int nextBurst;
    private bool playing;
    private bool emitting;
    private bool paused;
    private RenderingSystem? system;

    /// <summary>Seconds of one cycle (the "main duration"): what effects wait for before they end.</summary>
    public float Duration
    {
        get => duration;
        set
        {
            if (!(value >= 0.01f) || float.IsInfinity(value))
            {
                Log.Error("ParticleSystem/Duration", "The duration of " + Name + " must be at least 0.01 s, not " + value);
                return;
            }

            duration = value;
        }
    }

    public bool Looping { get; set; } = true;

    /// <summary>Plays each time the object is enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    public IReadOnlyList<ParticleBurst> Bursts => bursts;

    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>World units per second.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Diameter in world units.</summary>
    public FloatRange StartSize { get; set; } = 0.2f;

    public Colour StartColour { get; set; } = Colour.White;

    /// <summary>Multiplies the start colour at birth; blends to <see cref="ColourOverLifeEnd"/> at death.</summary>
    public Colour ColourOverLifeStart { get; set; } = Colour.White;

    public Colour ColourOverLifeEnd { get; set; } = Colour.White;

    /// <summary>The size at death as a fraction of the start size.</summary>
    public float SizeOverLifeEnd { get; set; } = 1f;

    /// <summary>Particles are born anywhere within this radius of the system.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Degrees of the fan the particles fly out in, centred on the system's right axis; 360 is every way.</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>True: particles stay where they were born when the system moves. False: they move with it.</summary>
    public bool SimulateInWorldSpace { get; set; } = true;

    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = Math.Max(1, value);
    }

    /// <summary>The picture of each particle; none draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Drawn after the light map and added to what is under it: sparks, fire, glows.</summary>
    public bool Emissive { get; set; }

    /// <summary>Playing: emitting, or finishing its last particles after a non-looping cycle. False when
    /// paused or stopped.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    public bool IsEmitting => playing && emitting && !paused;

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsAlive => count > 0 || (playing && emitting);

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    internal int Sequence => sequence;

    /// <summary>Adds a burst, kept in time order.</summary>
    public void AddBurst(float time, int burstCount)
    {
        int index = 0;
        while (index < bursts.Count && bursts[index].Time <= time)
        {
            index++;
        }

        bursts.Insert(index, new ParticleBurst(MathF.Max(0f, time), Math.Max(0, burstCount)));
    }

    public void ClearBursts() => bursts.Clear();

    /// <summary>Resumes a paused system; starts a new cycle on a stopped or finished one; does nothing
    /// to one that is emitting.</summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            if (playing)
            {
                return;
            }
        }

        if (playing && emitting)
        {
            return;
        }

        playing = true;
        emitting = true;
        cycleTime = 0f;
        emissionClock = 0;
        emittedByRate = 0;
        nextBurst = 0;
    }

    /// <summary>Freezes the particles and the cycle until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (playing || count > 0)
        {
            paused = true;
        }
    }

    /// <summary>Ends the emission; the particles out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, outside the cycle.</summary>
    public void Emit(int number)
    {
        for (int i = 0; i < number; i++)
        {
            Spawn();
        }
    }

    /// <summary>The colour a particle is drawn in at its age.</summary>
    public Colour ColourOf(in Particle particle) =>
        particle.Colour * Colour.Lerp(ColourOverLifeStart, ColourOverLifeEnd, particle.Life);

    /// <summary>The diameter a particle is drawn at, at its age.</summary>
    public float SizeOf(in Particle particle) => particle.Size * Mathf.Lerp(1f, SizeOverLifeEnd, particle.Life);

    public Vector2 WorldPositionOf(in Particle particle)
    {
        if (SimulateInWorldSpace)
        {
            return particle.Position;
        }

        Vector3 p = Transform.Position;
        return particle.Position + new Vector2(p.X, p.Y);
    }

    internal void Simulate(float deltaTime)
    {
        if (paused || !(deltaTime > 0f))
        {
            return;
        }

        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * deltaTime) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[count - 1];
                count--;
                continue;
            }

            p.Velocity *= keep;
            p.Position += p.Velocity * deltaTime;
        }

        if (playing && emitting)
        {
            RunCycle(deltaTime);
        }

        if (playing && !emitting && count == 0)
        {
            playing = false;
        }
    }

    protected internal override void OnEnable()
    {
        system ??= Engine.GetSystem<RenderingSystem>();
        if (sequence < 0)
        {
            sequence = system.NextSequence();
        }

        system.Register(this);
        // the buffer is made on the first switch-on, which pools do before play, not at the first emission mid-fight
        if (particles.Length < maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
        }

        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Stop(clear: true);
        Engine.GetSystem<RenderingSystem>().Unregister(this);
    }

    private void RunCycle(float deltaTime)
    {
        float remaining = deltaTime;
        while (remaining > 0f)
        {
            float step = MathF.Min(remaining, duration - cycleTime);
            if (step < 0f)
            {
                step = 0f;
            }

            remaining -= step;
            cycleTime += step;
            emissionClock += step;
            long due = (long)Math.Floor(emissionClock * Math.Max(0f, EmissionRate) + Tolerance) - emittedByRate;
            for (long i = 0; i < due; i++)
            {
                Spawn();
            }

            emittedByRate += due;
            while (nextBurst < bursts.Count && bursts[nextBurst].Time <= cycleTime + Tolerance)
            {
                Emit(bursts[nextBurst].Count);
                nextBurst++;
            }

            if (cycleTime < duration - Tolerance)
            {
                break;
            }

            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }

            cycleTime = 0f;
            nextBurst = 0;
        }
    }

    private void Spawn()
    {
        if (count >= maxParticles)
        {
            return;
        }

        if (particles.Length < maxParticles)
        {
            Array.Resize(ref particles, maxParticles);
        }

        system ??= Engine.GetSystem<RenderingSystem>();
        GameRandom random = system.EffectsRandom;
        Vector3 origin = Transform.Position;
        Vector3 right = Transform.Right;
        float baseAngle = MathF.Atan2(right.Y, right.X);
        float spread = Mathf.Clamp(SpreadAngle, 0f, 360f) * Mathf.Deg2Rad;
        float angle = baseAngle + (random.Value - 0.5f) * spread;
        Vector2 offset = ShapeRadius > 0f ? random.InsideUnitCircle() * ShapeRadius : Vector2.Zero;
        Vector2 start = SimulateInWorldSpace ? new Vector2(origin.X, origin.Y) + offset : offset;

        ref Particle p = ref particles[count++];
        p.Position = start;
        p.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * StartSpeed.Sample(random);
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, StartLifetime.Sample(random));
        p.Size = StartSize.Sample(random);
        p.Rotation = random.Value * MathF.PI * 2f;
        p.Colour = StartColour;
    }
}
