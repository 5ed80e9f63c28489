global using Chunkfall.Testing;
[assembly: CollectionBehavior(DisableTestParallelization = true)]
