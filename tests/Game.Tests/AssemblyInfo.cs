// The runtime keeps process-wide state (Runtime.Current, the game's statics): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
