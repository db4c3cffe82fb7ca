// The game has process-wide state (the root object, the preference cache): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
