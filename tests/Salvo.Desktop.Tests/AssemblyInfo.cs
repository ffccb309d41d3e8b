// Each test class is a collection of its own, and the collections run in parallel: every run keeps its state on
// its runtime, and each window run has a folder and a virtual screen of its own.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
