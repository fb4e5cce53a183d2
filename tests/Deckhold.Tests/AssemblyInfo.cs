// Several tests run the whole game in this process, and the game keeps process-wide statics
// (its run resets them at start), so the tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
