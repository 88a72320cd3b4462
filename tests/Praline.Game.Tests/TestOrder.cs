using Praline.Tests;

[assembly: TestCaseOrderer(RandomOrder.TypeName, "Praline.Game.Tests")]
[assembly: TestCollectionOrderer(RandomOrder.TypeName, "Praline.Game.Tests")]
