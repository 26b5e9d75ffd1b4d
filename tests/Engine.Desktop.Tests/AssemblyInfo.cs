// One window and one GL context per process: tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
