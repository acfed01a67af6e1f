namespace CardSight.Tracking.Tests.Components;

/// <summary>Tests of the engine components share the one current engine host, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ComponentsCollectionDefinition : ICollectionFixture<ComponentTargets>
{
    public const string Name = "tracking components";
}
