// The application keeps process-wide values (the save store's instance, the credit balance),
// so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
