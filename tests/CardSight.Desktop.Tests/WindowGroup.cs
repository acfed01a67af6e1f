/*
 * Shares one WindowFixture among the test classes of this group, which xunit runs one after
 * another.
 */
namespace CardSight.Desktop.Tests;

[CollectionDefinition(Name)]
public sealed class WindowGroup : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
