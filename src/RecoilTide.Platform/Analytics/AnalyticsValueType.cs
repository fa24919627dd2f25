namespace RecoilTide.Platform.Analytics;

/// <summary>The type of an analytics parameter's value, written beside it.</summary>
public enum AnalyticsValueType
{
    String = 0,
    Int = 1,
    Long = 2,
    Double = 3,
}
