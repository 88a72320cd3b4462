using Praline.Tests;

[assembly: TestCaseOrderer(RandomOrder.TypeName, "Praline.Tests")]
[assembly: TestCollectionOrderer(RandomOrder.TypeName, "Praline.Tests")]
