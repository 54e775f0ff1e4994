namespace Merrowby.Tests.Desktop;

/// <summary>The window tests drive real windows with timed input; run side by side on a busy machine they miss
/// presses, so they take turns (beside the rest of the suite, not after it).</summary>
[CollectionDefinition("Windows")]
public class WindowsCollection { }
