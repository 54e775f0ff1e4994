namespace Merrowby.Window.Tests;

/// <summary>The scripted window tests drive real windows and some first play their save headless for click points:
/// they take turns, so a test's game does not share the machine's drawing threads with another's.</summary>
[CollectionDefinition("Windows")]
public class WindowsCollection { }
