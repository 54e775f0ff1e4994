namespace Merrowby.CafeWindow.Tests;

/// <summary>The window tests drive real windows with timed input, and some first play their save headless for
/// click points: they take turns, since two headless boots share the game's statics and two games starve each
/// other's timed checks.</summary>
[CollectionDefinition("Windows")]
public class WindowsCollection { }
