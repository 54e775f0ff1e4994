using System.Collections;
using System.Reflection;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Storage;

namespace Merrowby.Tests;

/// <summary>
/// The one reset of the game's statics that every fixture uses: the test's flow gets a world of its own, so every
/// static name starts over as when the game starts, and tests side by side never see each other's values.
/// </summary>
internal static class GameStatics
{
    internal static readonly Assembly Game = typeof(LevelManager).Assembly;
    internal static readonly Assembly[] Assemblies = { Game, typeof(EngineState).Assembly };

    // The platform's values (data folder, preferences, content root, sound, language, log listeners) are the
    // world's setting rather than the game's state: a reset within a test's world keeps them; a new test has none.
    static readonly Lazy<IEngineSlot[]> platformSlots = new(() =>
        Slots().Where(s => s.name.StartsWith("Merrowby.Platform.", StringComparison.Ordinal)).Select(s => (IEngineSlot)s.slot).ToArray());

    public static void Reset()
    {
        var old = EngineState.Current;
        var fresh = new EngineState();
        if (old != EngineState.Process)
            foreach (var slot in platformSlots.Value) slot.Copy(old, fresh);
        EngineState.Use(fresh);
        if (old == EngineState.Process) StartWorld();
        // The owners' resets still run: some build more than their fields' first values.
        Content.Reset();
        AssetLoader.Reset();
        LiveOpsLocator.Clear();
        RemoteConfigManager.Reset();
        RemoteConfigManager.source = new LocalFileRemoteConfigSource();
        SaveProgress.ResetSettings();
        LiveOpsLocator.UseSwitches(false, null);
        AdsManager.ResetStatics();
        ConnectedSignInServices.Shared.Initialize();
        // The game fills the level's port when it registers its scenes; a fresh world starts from the game as wired.
        LevelServices.Fill();
        CoreServices.Fill();
    }

    /// <summary>A world of this test's own unless it already has one: for fixtures that build on what a test set up.</summary>
    public static void Own()
    {
        if (EngineState.Current == EngineState.Process) Reset();
    }

    static readonly string worldsRoot = WorldsRoot();

    static string WorldsRoot()
    {
        var dir = Path.Combine(Path.GetTempPath(), "merrowby-tests", Environment.ProcessId.ToString());
        // The worlds' folders go with the run.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } };
        return dir;
    }

    /// <summary>What a new test world has before its test sets anything: a data folder of its own (never the
    /// player's), the shipped texts, and no full collection after each level built.</summary>
    static void StartWorld()
    {
        DataFolder.Use(Path.Combine(worldsRoot, Guid.NewGuid().ToString("N")));
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        SceneWarmup.CollectAfterBuild = false;
    }

    /// <summary>Every static field that can change: writable ones, and read-only collections.</summary>
    internal static IEnumerable<FieldInfo> MutableFields()
    {
        foreach (var t in Assemblies.SelectMany(a => a.GetTypes()))
        {
            // Compiler caches of lambdas and data blobs hold nothing a test can change.
            if (t.Name.StartsWith('<') || t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsCollection(f.GetValue(null))) continue;
                yield return f;
            }
        }
    }

    /// <summary>Every slot behind a static name, with the name it serves.</summary>
    internal static IEnumerable<(string name, object slot, PropertyInfo value)> Slots()
    {
        foreach (var t in Assemblies.SelectMany(a => a.GetTypes()))
        {
            if (t.ContainsGenericParameters) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsGenericType || f.FieldType.GetGenericTypeDefinition() != typeof(EngineSlot<>)) continue;
                var slot = f.GetValue(null)!;
                yield return (Name(f), slot, f.FieldType.GetProperty(nameof(EngineSlot<int>.Value))!);
            }
        }
    }

    /// <summary>The handlers of a static event in the current world.</summary>
    internal static Delegate? Handlers(Type owner, string eventName)
    {
        var hub = owner.GetField(eventName + "Hub", BindingFlags.Static | BindingFlags.NonPublic)!.GetValue(null)!;
        return (Delegate?)hub.GetType().GetProperty(nameof(EngineSlot<int>.Value))!.GetValue(hub);
    }

    internal static string Name(FieldInfo f)
    {
        var name = f.Name;
        // An auto-property or field-like event is known by its own name.
        if (name.StartsWith('<') && name.IndexOf('>') is int end and > 1) name = name[1..end];
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    // Arrays are fixed tables here; collections are what grows.
    internal static bool IsCollection(object? v) => v is not Array && v is not string && (v is ICollection ||
        (v != null && v.GetType().GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))));
}
