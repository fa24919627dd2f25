namespace RecoilTide.Platform.Rendering;

/// <summary>
/// Plays a frame animation on a sprite renderer. Named float parameters can drive the playback speed:
/// with <see cref="SpeedParameter"/> set, the frames advance at the animation's rate × <see cref="Speed"/>
/// × that parameter. Reading or writing a parameter that was never defined is logged, once per name.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    private HashSet<string>? reportedMissing;
    private FrameAnimation? animation;
    private float clock;

    /// <summary>The renderer the frames go to; the one on the same object unless set.</summary>
    public SpriteRenderer? Target { get; set; }

    public FrameAnimation? Animation
    {
        get => animation;
        set
        {
            animation = value;
            clock = 0f;
            ApplyFrame();
        }
    }

    /// <summary>Base playback speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the float parameter that multiplies the speed, or none.</summary>
    public string? SpeedParameter { get; set; }

    public int FrameIndex { get; private set; }

    public void DefineFloat(string name, float value) => parameters[name] = value;

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    public float GetFloat(string name)
    {
        if (parameters.TryGetValue(name, out float value))
        {
            return value;
        }

        ReportMissing("Animator/GetFloat", name);
        return 0f;
    }

    public void SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name))
        {
            ReportMissing("Animator/SetFloat", name);
            return;
        }

        parameters[name] = value;
    }

    /// <summary>The speed the frames advance at now.</summary>
    public float EffectiveSpeed
    {
        get
        {
            float speed = Speed;
            if (SpeedParameter is not null && parameters.TryGetValue(SpeedParameter, out float factor))
            {
                speed *= factor;
            }

            return speed;
        }
    }

    internal void Advance(float deltaTime)
    {
        if (animation is null || animation.FramesPerSecond <= 0f)
        {
            return;
        }

        clock += deltaTime * EffectiveSpeed;
        float length = animation.Length;
        if (animation.Loop)
        {
            clock = Mathf.Repeat(clock, length);
        }
        else
        {
            clock = Mathf.Clamp(clock, 0f, length);
        }

        ApplyFrame();
    }

    protected internal override void Awake() => Target ??= GetComponent<SpriteRenderer>();

    protected internal override void OnEnable() => Engine.GetSystem<RenderingSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderingSystem>().Unregister(this);

    private void ApplyFrame()
    {
        if (animation is null)
        {
            return;
        }

        int frames = animation.Frames.Count;
        int index = (int)(clock * animation.FramesPerSecond);
        FrameIndex = index < 0 ? 0 : index >= frames ? frames - 1 : index;
        if (Target is not null)
        {
            Target.Sprite = animation.Frames[FrameIndex];
        }
    }

    private void ReportMissing(string place, string name)
    {
        reportedMissing ??= new HashSet<string>(StringComparer.Ordinal);
        if (reportedMissing.Add(name))
        {
            Log.Error(place, "No parameter " + name + " on " + Name);
        }
    }
}
