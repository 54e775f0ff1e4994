namespace Merrowby.Window.Tests;

/// <summary>The story played through the window drives its game in this process, in a world of its own, and waits
/// on what the game shows: it runs beside the scripted window tests, which play in processes of their own, so the
/// longest window test no longer adds its minutes to theirs.</summary>
[CollectionDefinition("Story window")]
public class StoryWindowCollection { }
