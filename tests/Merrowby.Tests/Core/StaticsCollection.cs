namespace Merrowby.Tests;

/// <summary>For a test that needs the process itself (its environment, its working folder, the process's own
/// world of statics): such tests run one at a time, after the others, and say what they share. Every other test
/// owns its world (<see cref="GameStatics.Reset"/>) and runs in parallel.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public class StaticsCollection { }
