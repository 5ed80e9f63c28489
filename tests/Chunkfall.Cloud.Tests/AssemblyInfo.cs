// Each class starts its own services; classes run side by side, the tests of one class in turn.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
