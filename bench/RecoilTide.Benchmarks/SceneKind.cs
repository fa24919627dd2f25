namespace RecoilTide.Benchmarks;

/// <summary>Which scene a measurement steps.</summary>
public enum SceneKind
{
    /// <summary>The full load with a lean matrix: shots and sensors meet only the dynamic bodies.</summary>
    HardCapLean,

    /// <summary>The full load with every layer meeting every layer.</summary>
    HardCapAllMeet,

    /// <summary>Only the transform-moved shots, flying.</summary>
    ShotsMoving,

    /// <summary>Only the shots, standing still.</summary>
    ShotsStill,

    /// <summary>The shots' components flying their transforms, with no colliders.</summary>
    ShotsWithoutColliders,
}
