using System.Reflection;
using System.Runtime.CompilerServices;
using Merrowby.Platform.Drawing;
using Merrowby.Level;
using Merrowby.Platform.Host;

/// <summary>Work done once while a scene loads, so the first frames of play do not pay for it: the board's and the
/// effects' sprites are rasterised, the code of the special pieces is compiled, and the build's garbage is collected
/// while the whole scene is still young (the first collection in play would otherwise pause a frame).</summary>
public static class SceneWarmup
{
    /// <summary>Off for tools that build boards in bulk and never play them.</summary>
    static readonly EngineSlot<bool> EnabledSlot = new(() => true);
    public static ref bool Enabled => ref EnabledSlot.Ref;

    /// <summary>Off where hundreds of scenes are built in one process (the tests): each collection stops every thread.</summary>
    static readonly EngineSlot<bool> CollectAfterBuildSlot = new(() => true);
    public static ref bool CollectAfterBuild => ref CollectAfterBuildSlot.Ref;

    [Merrowby.Platform.Host.ProcessWide("the runtime compiles code once for the whole process")]
    private static bool compiled;

    // The code that runs first when specials go off: pairs, effects, destruction, refill and the match pass.
    private static readonly Type[] HeavyTypes =
    {
        typeof(Tile), typeof(LevelManager), typeof(TriggerCombinationManager),
        typeof(TileUpdateManager), typeof(CombineManager), typeof(Square), typeof(EffectsManager), typeof(BoardSpriteView),
    };

    public static void AfterLevelBuild()
    {
        if (!Enabled) return;
        foreach (var name in BoardSprites.All()) ArtCatalogue.Get(name);
        foreach (var name in SpecialsArt.All()) ArtCatalogue.Get(name);
        if (!compiled)
        {
            compiled = true;
            foreach (var t in HeavyTypes) Compile(t);
        }
        Collect();
    }

    /// <summary>Once the cafe has finished building: its garbage goes before play.</summary>
    public static void AfterCafeBuild()
    {
        if (!Enabled) return;
        Collect();
    }

    // One blocking collection of everything: the scene moves to the old generation and play starts with a clean young one.
    private static void Collect()
    {
        if (CollectAfterBuild) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
    }

    private static void Compile(Type t)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var nested in t.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            if (!nested.ContainsGenericParameters) Compile(nested);
        foreach (var m in t.GetMethods(all))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (ArgumentException) { }
            catch (NotSupportedException) { }
        }
        foreach (var c in t.GetConstructors(all))
        {
            if (c.ContainsGenericParameters || c.GetMethodBody() == null) continue;
            try { RuntimeHelpers.PrepareMethod(c.MethodHandle); }
            catch (ArgumentException) { }
            catch (NotSupportedException) { }
        }
    }
}
