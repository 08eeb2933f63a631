// the game keeps its run in statics and raylib has one window per process: runs must not overlap
[assembly: CollectionBehavior(DisableTestParallelization = true)]
