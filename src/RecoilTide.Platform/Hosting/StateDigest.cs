using System.Globalization;
using System.Numerics;
using RecoilTide.Platform.Physics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Platform;

/// <summary>
/// A 64-bit FNV-1a hash of a run's state, so that two runs can be proven to have played the same game.
/// Numbers enter by their exact bits and text by its UTF-16 code units, so the same state gives the
/// same digest in any process on any machine. <see cref="Of"/> takes what the engine knows; the game
/// adds its own values through <see cref="RunReport.StateContributors"/>.
/// </summary>
public sealed class StateDigest
{
    private const ulong OffsetBasis = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public ulong Value { get; private set; } = OffsetBasis;

    /// <summary>The digest as 16 lower-case hexadecimal digits.</summary>
    public string Hex => Value.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// Every active object in creation order (its name, world position and rotation, and its body's
    /// velocity and angular velocity when it has one, its enabled light's intensity and colour), then the shared random generator's state and
    /// the simulated time and frame count.
    /// </summary>
    public static StateDigest Of(Engine engine)
    {
        var digest = new StateDigest();
        IReadOnlyList<GameObject> objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            GameObject obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                continue;
            }

            digest.Add(obj.Name);
            digest.Add(obj.Transform.Position);
            digest.Add(obj.Transform.Rotation);
            if (obj.GetComponent<Rigidbody2D>() is { } body)
            {
                digest.Add(body.Velocity);
                digest.Add(body.AngularVelocity);
            }

            // lights change with the state of play (a day that dims, a lamp that comes on)
            if (obj.GetComponent<Light2D>() is { Enabled: true } light)
            {
                digest.Add(light.Intensity);
                digest.Add(light.Colour.R);
                digest.Add(light.Colour.G);
                digest.Add(light.Colour.B);
            }
        }

        engine.Random.AddStateTo(digest);
        digest.Add(engine.Time.Time);
        digest.Add(engine.Time.FrameCount);
        return digest;
    }

    public void Add(byte value) => Value = unchecked((Value ^ value) * Prime);

    public void Add(bool value) => Add(value ? (byte)1 : (byte)0);

    public void Add(uint value)
    {
        Add((byte)value);
        Add((byte)(value >> 8));
        Add((byte)(value >> 16));
        Add((byte)(value >> 24));
    }

    public void Add(int value) => Add(unchecked((uint)value));

    public void Add(ulong value)
    {
        Add((uint)value);
        Add((uint)(value >> 32));
    }

    public void Add(long value) => Add(unchecked((ulong)value));

    public void Add(float value) => Add(BitConverter.SingleToUInt32Bits(value));

    public void Add(double value) => Add(BitConverter.DoubleToUInt64Bits(value));

    public void Add(Vector2 value)
    {
        Add(value.X);
        Add(value.Y);
    }

    public void Add(Vector3 value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
    }

    public void Add(Quaternion value)
    {
        Add(value.X);
        Add(value.Y);
        Add(value.Z);
        Add(value.W);
    }

    /// <summary>The length, then each UTF-16 code unit, so that "ab"+"c" and "a"+"bc" differ.</summary>
    public void Add(string value)
    {
        Add(value.Length);
        foreach (char c in value)
        {
            Add((byte)c);
            Add((byte)(c >> 8));
        }
    }
}
