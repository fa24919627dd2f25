namespace RecoilTide.Enemies;

/// <summary>The kind of an enemy, as its death is reported.</summary>
public enum EnemyTypeSelector
{
    Melee = 0,
    Bomber = 1,
}
