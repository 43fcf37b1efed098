// Game tests share the static single instances (GameManager.Instance and the like).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
