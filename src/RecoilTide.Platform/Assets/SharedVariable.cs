namespace RecoilTide.Platform;

/// <summary>A data asset holding one value that several components read and write.</summary>
public sealed class SharedVariable<T> : DataAsset
{
    public SharedVariable()
    {
    }

    public SharedVariable(string name, T initial = default!)
    {
        Name = name;
        Value = initial;
    }

    /// <summary>Reading gives the current value; writing replaces it.</summary>
    public T Value { get; set; } = default!;

    public override string ToString() => Name + " = " + Value;
}
