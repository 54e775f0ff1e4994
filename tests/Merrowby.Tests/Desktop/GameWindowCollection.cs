namespace Merrowby.Tests.Desktop;

/// <summary>
/// Window tests that first play their save headless for click points, and time what they see: one at a time, since
/// two headless boots share the game's statics and two games at once starve each other's timed checks. The rest of
/// the suite still runs beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection
{
    public const string Name = "Game window";
}
