namespace RecoilTide.Persistence;

/// <summary>A statistic that the statistics screen and the game-over screen can show as text.</summary>
public interface IStatisticValue
{
    /// <summary>The current value in plain decimal digits.</summary>
    string GetValueAsString();
}
