namespace RecoilTide.Platform;

/// <summary>A field that holds either an inline constant or a shared variable, and yields the current value.</summary>
public sealed class ValueRef<T>
{
    public ValueRef()
    {
        UseConstant = true;
        ConstantValue = default!;
    }

    public ValueRef(T constant)
    {
        UseConstant = true;
        ConstantValue = constant;
    }

    public ValueRef(SharedVariable<T> variable)
    {
        UseConstant = false;
        Variable = variable;
        ConstantValue = default!;
    }

    public bool UseConstant { get; set; }

    public T ConstantValue { get; set; }

    public SharedVariable<T>? Variable { get; set; }

    /// <summary>The constant, or the variable's current value (default when no variable is set).</summary>
    public T Value => UseConstant || Variable is null ? (UseConstant ? ConstantValue : default!) : Variable.Value;

    public static implicit operator ValueRef<T>(T constant) => new(constant);

    public static implicit operator ValueRef<T>(SharedVariable<T> variable) => new(variable);

    public override string ToString() => Value?.ToString() ?? "null";
}
