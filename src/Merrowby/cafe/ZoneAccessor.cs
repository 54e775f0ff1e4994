using Merrowby.Platform.Host;

/// <summary>At the root of a zone template: the zone's holder, read when the template arrives.</summary>
public class ZoneAccessor : Component
{
    public ZoneManager? zoneManager;
}
