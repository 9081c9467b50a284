// The game's managers register in static fields, as the game expects; one test at a time keeps them apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
