// State lives in each test's own host: every test case runs side by side with the others on every core (those
// that touch what the process shares are in the ProcessWide collection and run alone after the rest).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
[assembly: TestFramework("Bitewater.Tests.SideBySideFramework", "Bitewater.Engine.Tests")]
// Every test fails on a warning or error it did not declare.
[assembly: Bitewater.Tests.LoudLog]
