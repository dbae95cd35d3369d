// Until the last tests that lean on timing are settled, the framework and game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
