// The game keeps its run state in static hubs, as a game does; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
