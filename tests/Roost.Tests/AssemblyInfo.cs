// The game keeps process-wide statics (stored-value accessors, callbacks); its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
