namespace Revude.Tests.State;

/// <summary>
/// Tests that change the game's static state (globals, text table, the current world) run
/// here, one at a time and never beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "game state";
}
