/// <summary>Where the board posts its sound events (by the sound bank's event names).</summary>
internal static class BoardSound
{
    /// <summary>Set by the sound wiring; tests listen here too.</summary>
    internal static Action<string>? Sink;

    internal static void Post(string soundEvent) => Sink?.Invoke(soundEvent);
}
