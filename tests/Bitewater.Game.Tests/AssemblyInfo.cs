// The game has process-wide state (the root object, the preference cache): tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// Every test fails on a warning or error it did not declare.
[assembly: Bitewater.Tests.LoudLog]
