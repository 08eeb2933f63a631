// the game's cross-scene state is static, as the game itself is one run at a time
[assembly: CollectionBehavior(DisableTestParallelization = true)]
