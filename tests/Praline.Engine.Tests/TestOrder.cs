using Praline.Tests;

[assembly: TestCaseOrderer(RandomOrder.TypeName, "Praline.Engine.Tests")]
[assembly: TestCollectionOrderer(RandomOrder.TypeName, "Praline.Engine.Tests")]
