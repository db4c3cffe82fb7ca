// The engine has one current host; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
