// The engine keeps one current runtime per process (like the app it hosts), so tests that start a host run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Each class finds the process-wide values as the class before it found them.
[assembly: TestFramework("Game.Tests.Support.IsolatedTestFramework", "Engine.Raylib.Tests")]

// GAME_TEST_ORDER runs them in another order, to show a test that leans on what ran before it.
[assembly: TestCollectionOrderer("Game.Tests.Support.ShuffledTestOrder+Collections", "Engine.Raylib.Tests")]
[assembly: TestCaseOrderer("Game.Tests.Support.ShuffledTestOrder+Cases", "Engine.Raylib.Tests")]
