// The game's managers register in static fields, and the crash tests start processes: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
