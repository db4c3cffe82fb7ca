// State lives in each test's own host: test classes run side by side on every core (those that touch what
// the process shares are in the ProcessWide collection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
// Every test fails on a warning or error it did not declare.
[assembly: Bitewater.Tests.LoudLog]
