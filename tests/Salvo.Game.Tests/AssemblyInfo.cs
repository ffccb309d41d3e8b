// Each test class is a collection of its own, and the collections run in parallel: every run keeps its state on
// its runtime. A test that changes what the whole process shares joins the collection below, which runs alone
// once the others are done.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace Salvo.Game.Tests;

/// <summary>Tests that change process-wide state; they run one at a time, with no other test beside them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
