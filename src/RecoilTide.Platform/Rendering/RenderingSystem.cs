using System.Numerics;

namespace RecoilTide.Platform.Rendering;

/// <summary>
/// Knows every live camera, sprite renderer, light, particle system, animator and impulse listener, so
/// that the window draws them without walking the scene. Components register on enable and leave on
/// disable. After LateUpdate it advances the animators, simulates the particles and settles the shake.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    // Room from the start unless the scene reserves more (see Reserve). A registry that grew whenever
    // more were enabled at once than ever before would allocate at any moment of play: the first time
    // one light more is switched on, say.
    private const int SpriteRoom = 64;
    private const int EffectRoom = 32;

    private readonly List<SpriteRenderer> sprites = new(SpriteRoom);
    private readonly List<Light2D> lights = new(EffectRoom);
    private readonly List<ParticleSystem> particleSystems = new(EffectRoom);
    private readonly List<Animator> animators = new(EffectRoom);
    private readonly List<Camera> cameras = new();
    private readonly List<CameraImpulseListener> listeners = new();
    private readonly List<ActiveImpulse> impulses = new();
    private readonly List<SpriteRenderer> drawOrder = new(SpriteRoom);
    private SpriteKey[] drawKeys = new SpriteKey[SpriteRoom];
    private readonly List<ParticleSystem> particleDrawOrder = new(EffectRoom);
    private static readonly Comparison<ParticleSystem> ParticleOrder = CompareParticleSystems;
    private int nextSequence;

    /// <summary>Makes room for <paramref name="sprites"/> sprites, and for <paramref name="effects"/> lights,
    /// particle systems and animators each, enabled at once, so that enabling them allocates nothing.</summary>
    public void Reserve(int sprites, int effects)
    {
        this.sprites.EnsureCapacity(sprites);
        drawOrder.EnsureCapacity(sprites);
        if (drawKeys.Length < sprites)
        {
            Array.Resize(ref drawKeys, sprites);
        }

        lights.EnsureCapacity(effects);
        particleSystems.EnsureCapacity(effects);
        particleDrawOrder.EnsureCapacity(effects);
        animators.EnsureCapacity(effects);
    }

    /// <summary>Runs after the other systems' late hooks, so that it sees their results.</summary>
    public override int Order => SystemOrder.Rendering;

    /// <summary>Effects draw their own random numbers, so that a particle never moves the shared seeded stream.</summary>
    public GameRandom EffectsRandom { get; private set; } = new(0);

    /// <summary>The camera the world is drawn through: the first live one, or null.</summary>
    public Camera? MainCamera => cameras.Count > 0 ? cameras[0] : null;

    public IReadOnlyList<SpriteRenderer> Sprites => sprites;

    public IReadOnlyList<Light2D> Lights => lights;

    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Impulses that are still shaking.</summary>
    public int ActiveImpulseCount => impulses.Count;

    /// <summary>The sum of every live global light's colour × intensity; white when the scene has none.</summary>
    public Colour AmbientLight
    {
        get
        {
            bool any = false;
            float r = 0f, g = 0f, b = 0f;
            for (int i = 0; i < lights.Count; i++)
            {
                Light2D light = lights[i];
                if (light.Type != LightType.Global)
                {
                    continue;
                }

                any = true;
                r += light.Colour.R * light.Intensity;
                g += light.Colour.G * light.Intensity;
                b += light.Colour.B * light.Intensity;
            }

            return any ? new Colour(r, g, b) : Colour.White;
        }
    }

    /// <summary>The light that falls on a point of the play plane: the ambient light plus every point
    /// light's contribution, channels clamped to [0, 1] as the light map stores them.</summary>
    public Colour SampleLight(Vector2 point)
    {
        Colour ambient = AmbientLight;
        float r = ambient.R, g = ambient.G, b = ambient.B;
        for (int i = 0; i < lights.Count; i++)
        {
            Light2D light = lights[i];
            if (light.Type != LightType.Point || light.Radius <= 0f)
            {
                continue;
            }

            Vector3 p = light.Transform.Position;
            float distance = Vector2.Distance(point, new Vector2(p.X, p.Y));
            float k = LightFalloff.Evaluate(distance / light.Radius, light.Falloff) * light.Intensity;
            r += light.Colour.R * k;
            g += light.Colour.G * k;
            b += light.Colour.B * k;
        }

        return new Colour(Mathf.Clamp01(r), Mathf.Clamp01(g), Mathf.Clamp01(b));
    }

    /// <summary>Live sprite renderers in drawing order: sorting order, then farther (greater depth)
    /// first, then the order they were made in. Allocates nothing.</summary>
    /// <remarks>The last frame's order is kept and put right: the renderers gone leave it, the new ones join
    /// at its end, and an insertion sort moves only what is out of place, mostly nothing. The order is
    /// total (the sequence breaks every tie), so it is the one a full sort gives.</remarks>
    public IReadOnlyList<SpriteRenderer> SpritesInDrawOrder()
    {
        int kept = 0;
        for (int i = 0; i < drawOrder.Count; i++)
        {
            SpriteRenderer r = drawOrder[i];
            if (r.Registered)
            {
                drawOrder[kept++] = r;
            }
            else
            {
                r.Ordered = false;
            }
        }

        drawOrder.RemoveRange(kept, drawOrder.Count - kept);
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer r = sprites[i];
            if (!r.Ordered)
            {
                r.Ordered = true;
                drawOrder.Add(r);
            }
        }

        int count = drawOrder.Count;
        if (drawKeys.Length < count)
        {
            Array.Resize(ref drawKeys, drawOrder.Capacity);
        }

        for (int i = 0; i < count; i++)
        {
            drawKeys[i] = SpriteKey.Of(drawOrder[i]);
        }

        for (int i = 1; i < count; i++)
        {
            SpriteKey key = drawKeys[i];
            if (SpriteKey.Compare(drawKeys[i - 1], key) <= 0)
            {
                continue;
            }

            SpriteRenderer moving = drawOrder[i];
            int j = i - 1;
            while (j >= 0 && SpriteKey.Compare(drawKeys[j], key) > 0)
            {
                drawKeys[j + 1] = drawKeys[j];
                drawOrder[j + 1] = drawOrder[j];
                j--;
            }

            drawKeys[j + 1] = key;
            drawOrder[j + 1] = moving;
        }

        return drawOrder;
    }

    /// <summary>What the draw order compares, read once a frame: a renderer's depth is its transform's.</summary>
    private readonly record struct SpriteKey(int SortingOrder, float Z, int Sequence)
    {
        public static SpriteKey Of(SpriteRenderer r) => new(r.SortingOrder, r.Transform.Position.Z, r.Sequence);

        // by order, then the farther (greater z) first, then the first enabled
        public static int Compare(in SpriteKey a, in SpriteKey b)
        {
            int c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0)
            {
                return c;
            }

            c = b.Z.CompareTo(a.Z);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    /// <summary>Live particle systems by sorting order, then creation.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystemsInDrawOrder()
    {
        particleDrawOrder.Clear();
        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleDrawOrder.Add(particleSystems[i]);
        }

        particleDrawOrder.Sort(ParticleOrder);
        return particleDrawOrder;
    }

    protected internal override void OnAttached() => EffectsRandom = new GameRandom(unchecked(Engine.Random.Seed * 31 + 7));

    protected internal override void OnLateFrame(float deltaTime)
    {
        for (int i = 0; i < animators.Count; i++)
        {
            animators[i].Advance(deltaTime);
        }

        for (int i = 0; i < particleSystems.Count; i++)
        {
            particleSystems[i].Simulate(deltaTime);
        }

        SettleShake(deltaTime);
    }

    protected internal override void OnSceneUnload()
    {
        foreach (SpriteRenderer r in sprites)
        {
            r.Registered = false;
        }

        foreach (SpriteRenderer r in drawOrder)
        {
            r.Ordered = false;
        }

        sprites.Clear();
        lights.Clear();
        particleSystems.Clear();
        animators.Clear();
        cameras.Clear();
        listeners.Clear();
        impulses.Clear();
        drawOrder.Clear();
        particleDrawOrder.Clear();
    }

    // ---------------------------------------------------------------- registration

    internal int NextSequence() => nextSequence++;

    internal void Register(SpriteRenderer item)
    {
        AddOnce(sprites, item);
        item.Registered = true;
    }

    internal void Unregister(SpriteRenderer item)
    {
        sprites.Remove(item);
        item.Registered = false;
    }

    internal void Register(Light2D item) => AddOnce(lights, item);

    internal void Unregister(Light2D item) => lights.Remove(item);

    internal void Register(ParticleSystem item) => AddOnce(particleSystems, item);

    internal void Unregister(ParticleSystem item) => particleSystems.Remove(item);

    internal void Register(Animator item) => AddOnce(animators, item);

    internal void Unregister(Animator item) => animators.Remove(item);

    internal void Register(Camera item) => AddOnce(cameras, item);

    internal void Unregister(Camera item) => cameras.Remove(item);

    internal void Register(CameraImpulseListener item) => AddOnce(listeners, item);

    internal void Unregister(CameraImpulseListener item)
    {
        listeners.Remove(item);
        item.Camera?.SetShakeOffset(Vector2.Zero);
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    // ---------------------------------------------------------------- shake

    internal void AddImpulse(NoiseProfile profile, float strength)
    {
        if (!(profile.Duration > 0f) || !(profile.Amplitude > 0f) || !(strength > 0f))
        {
            return;
        }

        // each impulse gets its own place in the noise, so two shots never shake alike
        impulses.Add(new ActiveImpulse(profile.Amplitude * strength, profile.Frequency, profile.Duration, EffectsRandom.Range(0f, 1000f)));
    }

    private void SettleShake(float deltaTime)
    {
        for (int i = impulses.Count - 1; i >= 0; i--)
        {
            ActiveImpulse impulse = impulses[i];
            impulse.Age += deltaTime;
            if (impulse.Age >= impulse.Duration)
            {
                impulses.RemoveAt(i);
            }
            else
            {
                impulses[i] = impulse;
            }
        }

        Vector2 offset = Vector2.Zero;
        for (int i = 0; i < impulses.Count; i++)
        {
            offset += impulses[i].Signal();
        }

        for (int i = 0; i < listeners.Count; i++)
        {
            CameraImpulseListener listener = listeners[i];
            listener.Camera?.SetShakeOffset(offset * listener.EffectiveGain);
        }
    }

    private static int CompareParticleSystems(ParticleSystem a, ParticleSystem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private struct ActiveImpulse(float amplitude, float frequency, float duration, float phase)
    {
        public readonly float Amplitude = amplitude;
        public readonly float Frequency = frequency;
        public readonly float Duration = duration;
        public readonly float Phase = phase;
        public float Age;

        /// <summary>Smooth noise on each axis under an envelope that falls to zero at the end.</summary>
        public readonly Vector2 Signal()
        {
            float u = Age / Duration;
            float envelope = (1f - u) * (1f - u);
            float t = Phase + Age * Frequency;
            return new Vector2(ShakeNoise.Sample(t), ShakeNoise.Sample(t + 57.31f)) * (Amplitude * envelope);
        }
    }
}
