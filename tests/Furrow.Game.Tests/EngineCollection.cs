namespace Furrow.Game.Tests;

/// <summary>Tests that touch the engine statics share one collection so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
