// The window tests are mostly long: the long classes start first so they overlap the short ones.
[assembly: TestCollectionOrderer("TestSupport.LongFirstOrderer", "TestSupport")]
