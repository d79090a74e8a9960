// The game's long-lived components keep static instances.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
