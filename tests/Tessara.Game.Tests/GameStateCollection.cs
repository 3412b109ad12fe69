namespace Tessara.Game.Tests;

/// <summary>Tests that change the game's process-wide state run one after another.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStateCollection
{
    public const string Name = "Game state";
}
