using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Transform = Merrowby.Platform.Host.Transform;

/// <summary>Shared wait objects for routines. The host's cache is bounded, so computed durations cannot grow it for ever.</summary>
public static class Yielders
{
    public static WaitForSeconds WaitFor(float seconds) => Waits.Seconds(seconds);
    public static WaitForSecondsRealtime WaitForRealTime(float seconds) => Waits.RealSeconds(seconds);
    public static WaitForEndOfFrame EndOfFrame => Waits.EndOfFrame;
    public static WaitForEndOfFrame endOfFrame => Waits.EndOfFrame;
    public static WaitForFixedUpdate FixedUpdate => Waits.FixedUpdate;
}
