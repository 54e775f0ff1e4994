namespace Merrowby.Tests.Desktop;

/// <summary>The window tests drive real windows with timed input, and some first play their save headless for
/// click points: run side by side, two headless boots share the game's statics and two games starve each other's
/// timed checks. So they take turns, beside the rest of the suite rather than after it.</summary>
[CollectionDefinition("Windows")]
public class WindowsCollection { }
