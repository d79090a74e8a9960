// The game's components keep static instances.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
