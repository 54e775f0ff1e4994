namespace Merrowby.LongPlay.Tests;

/// <summary>The plays share the game's statics, so they run one at a time within this process.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public class StaticsCollection { }
