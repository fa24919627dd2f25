namespace RecoilTide.Tests.Support;

/// <summary>Tests that touch process-wide state (the registry's and the pooler's instance, the static
/// save facility, class-wide events, the data folder) join this collection, which never runs in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}
