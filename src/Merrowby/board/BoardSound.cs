/// <summary>Where the board posts its sound events (by the sound bank's event names).</summary>
using Merrowby.Platform.Host;

internal static class BoardSound
{
    /// <summary>Set by the sound wiring; tests listen here too.</summary>
    static readonly EngineSlot<Action<string>?> SinkSlot = new();
    internal static Action<string>? Sink { get => SinkSlot.Value; set => SinkSlot.Value = value; }

    internal static void Post(string soundEvent) => Sink?.Invoke(soundEvent);
}
