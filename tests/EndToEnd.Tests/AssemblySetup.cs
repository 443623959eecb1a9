// The launcher, the pump and the engine host are process-wide, so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
