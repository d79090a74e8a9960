// Hosts run the game, whose long-lived components keep static instances.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
