namespace Merrowby.LongPlay.Tests;

/// <summary>The scripted play-through runs alone, after the parallel plays: it times its frames and its lessons'
/// waits, which a machine busy with the greedy table would stretch.</summary>
[CollectionDefinition("Statics", DisableParallelization = true)]
public class StaticsCollection { }
