namespace RecoilTide.Tests.Support;

/// <summary>Tests that touch the game's process-wide state (the registry's and the pooler's instance, the
/// static save facility, the data folder, class-wide events) join this collection: its tests run one at a
/// time, while the collection as a whole runs beside the tests that touch none of it.</summary>
[CollectionDefinition(Name)]
public sealed class StaticStateCollection
{
    public const string Name = "Static state";
}

/// <summary>Tests that change a switch every test reads (the physics library's continuous pass, whether
/// development lines are written), and the score's allocation counts, which a busy machine running other
/// tests beside them has been seen to disturb, join this collection, which runs on its own after all the
/// others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}
