namespace Orchard.Desktop.Tests;

/// <summary>The tests that draw share one <see cref="RaylibThread"/>, made before the first of them and closed after the last.</summary>
[CollectionDefinition(RaylibThread.Collection)]
public sealed class SharedRaylibWindow : ICollectionFixture<RaylibThread>;
