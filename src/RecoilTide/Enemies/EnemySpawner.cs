using RecoilTide.Platform;

namespace RecoilTide.Enemies;

/// <summary>Spawns the enemies of a round.</summary>
public class EnemySpawner : Component
{
}
