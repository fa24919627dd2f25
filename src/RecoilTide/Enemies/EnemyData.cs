namespace RecoilTide.Enemies;

/// <summary>One row of the spawn table: a type, the round time it joins from, and its weight.</summary>
public sealed class EnemyData
{
    /// <summary>Label of the row; no behaviour reads it.</summary>
    public string name = string.Empty;

    /// <summary>The type this row spawns.</summary>
    public EnemyTypeBase? enemyType;

    /// <summary>Round time in seconds from which the row takes part.</summary>
    public float spawnStartTime;

    /// <summary>The row's weight; rescaled in place while a round runs.</summary>
    public float probability;

    /// <summary>The row takes part in the current round.</summary>
    public bool activated;

    /// <summary>The weight as authored, which every round starts from again; taken when the row is first
    /// seen by a spawner, before any rescale.</summary>
    internal float authoredProbability = float.NaN;
}
