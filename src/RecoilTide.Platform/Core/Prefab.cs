using System.Numerics;

namespace RecoilTide.Platform;

/// <summary>
/// A template: a builder that makes a fresh scene object, plus the active state, position and
/// rotation the copy starts with. Copying calls the builder; nothing is cloned by reflection.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;

    public Prefab(string name, Action<GameObject> build, bool active = true)
    {
        Name = name;
        this.build = build;
        Active = active;
    }

    public string Name { get; }

    /// <summary>The active state the template declares; copies start in it.</summary>
    public bool Active { get; init; }

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    /// <summary>Builds a copy with no parent. Components are added while the copy is inactive, so its
    /// Awake and OnEnable run when it takes the declared active state, with everything in place.</summary>
    internal GameObject Build(Engine engine) => Build(engine, Position, Rotation);

    internal GameObject Build(Engine engine, Vector3 position, Quaternion rotation)
    {
        GameObject copy = engine.CreateObject(Name, null, active: false);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        build(copy);
        copy.SetActive(Active);
        return copy;
    }
}
