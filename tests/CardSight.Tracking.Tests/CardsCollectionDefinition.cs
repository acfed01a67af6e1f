/*
 * Lets the test classes of this collection share one CardFixture.
 */
namespace CardSight.Tracking.Tests;

[CollectionDefinition(Name)]
public sealed class CardsCollectionDefinition : ICollectionFixture<CardFixture>
{
    public const string Name = "cards";
}
