// The engine's world, clock and random source are process-wide, as the game's services are: tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
