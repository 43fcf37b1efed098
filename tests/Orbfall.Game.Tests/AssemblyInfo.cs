// Game tests run one at a time. Side by side, worlds still share state (class-wide events whose
// test listeners have no owning component, listener arrays rebuilt by two threads at once, ...),
// and full runs failed 4 to 68 different tests at random; one at a time they all pass.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
