using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Merrowby.Platform.Content;

namespace Merrowby.Tests;

/// <summary>
/// The one reset of the game's statics that every fixture uses. Owners that hold objects changed in place rebuild
/// them through their own reset; every other static field of the game goes back to the value it held when the
/// test run began, found by reflection, so a static added later is covered without being listed anywhere.
/// </summary>
internal static class GameStatics
{
    internal static readonly Assembly Game = typeof(LevelManager).Assembly;

    /// <summary>Statics that start as an object changed in place; the owner's reset named here hands out a fresh one.</summary>
    internal static readonly Dictionary<string, string> ResetByOwner = new(StringComparer.Ordinal)
    {
        ["LiveOpsLocator.liveOpInfos"] = "LiveOpsLocator.Clear",
        ["LiveOpsLocator.liveOps"] = "LiveOpsLocator.Clear",
        ["LiveOpsLocator.decorationsAcquired"] = "LiveOpsLocator.Clear",
        ["LiveOpsLocator.decorationsEnabled"] = "LiveOpsLocator.Clear",
        ["LiveOpsLocator.decorationTokens"] = "LiveOpsLocator.Clear",
        ["RemoteConfigManager.defaults"] = "RemoteConfigManager.Reset",
        ["RemoteConfigManager.fetched"] = "RemoteConfigManager.Reset",
        ["RemoteConfigManager.active"] = "RemoteConfigManager.Reset",
        ["RemoteConfigManager.source"] = "a new local source",
        ["BoostersManager.selected"] = "emptied",
        ["Merrowby.GameBoot.Options"] = "a default set",
        ["LiveOpsLocator.forcedForRun"] = "LiveOpsLocator.UseSwitches",
        ["AdsManager.rnd"] = "AdsManager.ResetStatics",
        ["AdsManager.leftSideRewardedAdOfferInfo"] = "AdsManager.ResetStatics",
        ["AdsManager.characterVideoRewardedAdOfferInfo"] = "AdsManager.ResetStatics",
    };

    /// <summary>Statics kept across tests on purpose, with the reason.</summary>
    internal static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        ["BoardArt.registered"] = "mirrors the process-wide art catalogue, which keeps what was registered",
        ["BoardDrawingArt.registered"] = "mirrors the process-wide art catalogue, which keeps what was registered",
        ["SpecialsArt.registered"] = "mirrors the process-wide art catalogue, which keeps what was registered",
        ["TileSkeletons.registered"] = "mirrors the process-wide art catalogue and skeleton library, which keep what was registered",
        ["ZizaFigures.registered"] = "mirrors the process-wide skeleton library, which keeps what was registered",
        ["LevelManager.celebrationCoinTemplate"] = "a detached template that only draws the coin sprite; the pool keeps its copies across levels",
        ["BoardDrawingArt.templates"] = "drawings built from code, the same in every test",
        ["ProgressManager.deviceLocalKeys"] = "a fixed set of field names",
        ["ObjectPool.tempList"] = "scratch, emptied by the call that fills it",
        ["CharacterArt.colours"] = "scratch of the skeleton builds, emptied by the build that fills it",
        ["NavigationMap.noRels"] = "an empty list the map reads when no links are authored; nothing adds to it",
    };

    static readonly List<(FieldInfo field, object? value)> startValues = new();

    /// <summary>Takes the start values before any test runs, so nothing a test did is mistaken for a start value.</summary>
#pragma warning disable CA2255 // the test run's own module: the start values must be read before the first test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TakeStartValues()
    {
        // The game fills the level's port once when it registers its scenes; tests start from the game as wired.
        LevelServices.Fill();
        foreach (var f in MutableFields())
        {
            if (f.IsInitOnly || Kept.ContainsKey(Name(f)) || ResetByOwner.ContainsKey(Name(f))) continue;
            var v = f.GetValue(null);
            if (IsPlain(v)) startValues.Add((f, v));
        }
    }

    public static void Reset()
    {
        Content.Reset();
        AssetLoader.Reset();
        LiveOpsLocator.Clear();
        RemoteConfigManager.Reset();
        RemoteConfigManager.source = new LocalFileRemoteConfigSource();
        SaveProgress.ResetSettings();
        BoostersManager.selected.Clear();
        LiveOpsLocator.UseSwitches(false, null);
        AdsManager.ResetStatics();
        ConnectedSignInServices.Shared.Initialize();
        typeof(Merrowby.GameBoot).GetProperty(nameof(Merrowby.GameBoot.Options))!.SetValue(null, new Merrowby.GameBootOptions());
        foreach (var (f, v) in startValues) f.SetValue(null, v);
    }

    /// <summary>Whether <see cref="Reset"/> puts the field back by restoring its start value.</summary>
    internal static bool Restores(FieldInfo f) => startValues.Exists(s => s.field == f);

    /// <summary>Every static field of the game that can change: writable ones, and read-only collections.</summary>
    internal static IEnumerable<FieldInfo> MutableFields()
    {
        foreach (var t in Game.GetTypes())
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

    internal static string Name(FieldInfo f)
    {
        var name = f.Name;
        // An auto-property or field-like event is known by its own name.
        if (name.StartsWith('<') && name.IndexOf('>') is int end and > 1) name = name[1..end];
        return f.DeclaringType!.FullName!.Replace('+', '.') + "." + name;
    }

    /// <summary>A value that can be kept and put back as it is: nothing in it changes in place.</summary>
    internal static bool IsPlain(object? v) => v is null or string or Delegate or Type || v.GetType().IsValueType;

    // Arrays are fixed tables here; collections are what grows.
    internal static bool IsCollection(object? v) => v is not Array && v is not string && (v is ICollection ||
        (v != null && v.GetType().GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))));
}
