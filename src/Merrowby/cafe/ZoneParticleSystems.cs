using Merrowby.Platform.Particles;

/// <summary>Particle systems of a zone that are switched off once <see cref="zone"/> opens.</summary>
public class ZoneParticleSystems
{
    public int zone;
    public List<ParticleSystem> particleSystems = new();
    public List<string> names = new();
}
