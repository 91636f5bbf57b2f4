// The runtime is process-wide (static scene, scheduler, input), so cases run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
