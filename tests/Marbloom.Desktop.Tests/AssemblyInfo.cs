// Tests share the process-wide current runtime that the game's static helpers read, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
