using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

public partial class TasksManager
{
    public const float OpeningFadeSeconds = 1.5f;
    /// <summary>From the zone drawn to its first offer, while characters find their way in.</summary>
    public const float OpeningFirstOfferDelay = 2f;

    /// <summary>True while a zone opening runs; the next one waits for it to end.</summary>
    public bool openingZone;

    /// <summary>
    /// Opens the next zone for its price. Nothing is taken before every requisite holds; the pill shows the price
    /// in flight from the start, and the charge is made with the record itself, once the zone is drawn.
    /// </summary>
    public IEnumerator OpenZoneCoroutine(int zone)
    {
        var pm = ProgressManager.manager;
        var next = pm?.nextZone;
        if (pm == null || next == null || next.id != zone)
        {
            Log.Error($"Cafe: zone {zone} is not the next zone to open; nothing is done.");
            yield break;
        }
        if (!CanOpenZone(pm, next, zone)) yield break;
        var zm = ZoneManager(zone);
        if (zm?.zoneEditor == null)
        {
            Log.Error($"Cafe: zone {zone} cannot open; its template is not loaded.");
            yield break;
        }

        openingZone = true;
        var panels = UIPanelManager.manager;
        if (panels != null) panels.metagameUIBlocked = true;
        try
        {
            panels?.SetTokensPriceInFlight(next.tokens);
            uiTasksManager?.CloseTaskList(false);
            uiTasksManager?.DestroyOpenZoneButtons();
            uiManager?.HideButtons(true);
            uiManager?.HideTaskSigns();
            RefreshSigns();

            cameraManager?.MoveCamera((zm.cameraPoint ?? zm.thisTransform ?? zm.transform).position, 0);
            // Inside this routine so that its finally covers the fade.
            for (var run = FadeWhatTheZoneUncovers(pm, zone); run.MoveNext();) yield return run.Current;
            SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Build_Bar);
            yield return zm.zoneEditor.Draw();
            PrepareFootprints(zm);
            if (!OpenZone(zone))
            {
                // The balance changed while the zone was drawn: the zone is drawn but not paid, so it is not open.
                zm.gameObject.SetActive(false);
                uiTasksManager?.ShowNotEnoughTokens();
                yield break;
            }
            panels?.SetTokensPriceInFlight(0);
            metagameAnimationManager?.AddSafeNodesOfZone(zone);
            Relay(zone);
            if (uiTasksManager != null) uiTasksManager.toPrincipal = true;
            yield return Yielders.WaitFor(OpeningFirstOfferDelay);
            metagameAnimationManager?.AddSafeNodesOfZone(zone);
            LoadNextZoneIfNeeded();
        }
        finally
        {
            panels?.SetTokensPriceInFlight(0);
            if (panels != null) panels.metagameUIBlocked = false;
            openingZone = false;
            uiManager?.ShowTaskSigns();
            RefreshSigns();
        }
        StartRoutine(CheckNTasks(1, zone));
    }

    /// <summary>Every requisite of the opening, checked before anything is taken; a refusal says why.</summary>
    bool CanOpenZone(ProgressManager pm, Zone next, int zone)
    {
        if (openingZone || executingTask)
        {
            Log.Warning($"Cafe: zone {zone} cannot open while another opening or task is running.");
            return false;
        }
        if (pm.currentDayID < next.day)
        {
            Log.Info("Play levels to reach the required day");
            return false;
        }
        if (!next.RequisitesMet())
        {
            Log.Warning($"Cafe: zone {zone} is not available yet (level {next.neededLevel}, task {next.neededTaskID}).");
            return false;
        }
        if (next.tokens > pm.tokens)
        {
            UIPanelManager.manager?.SetTokensPriceInFlight(0);
            if (uiTasksManager != null)
            {
                uiTasksManager.CloseTaskList(false);
                uiTasksManager.canOpenTaskPanelsInShop = true;
                uiTasksManager.ShowNotEnoughTokens(next.tokens - pm.tokens);
            }
            uiManager?.HideButtons(true);
            return false;
        }
        return true;
    }

    /// <summary>What the open zones draw over the new zone fades out, and their particles stop.</summary>
    IEnumerator FadeWhatTheZoneUncovers(ProgressManager pm, int zone)
    {
        var fading = new List<SpriteRenderer>();
        foreach (int id in pm.openZonesIDs)
        {
            var open = ZoneManager(id);
            if (open == null) continue;
            foreach (var g in open.spritesToFadeByZone) if (g.zone == zone) fading.AddRange(g.spriteRenderers);
            foreach (var g in open.particleSystemsToDeactivateByZone)
                if (g.zone == zone) foreach (var p in g.particleSystems) if (SceneObject.Alive(p)) p.gameObject.SetActive(false);
        }
        float t = 0;
        var startAlpha = new float[fading.Count];
        for (int k = 0; k < fading.Count; k++) startAlpha[k] = fading[k].color.a;
        while (t < OpeningFadeSeconds)
        {
            t += Time.deltaTime;
            float f = Math.Clamp(t / OpeningFadeSeconds, 0, 1);
            for (int k = 0; k < fading.Count; k++)
                if (fading[k].IsAlive) fading[k].color = fading[k].color.WithAlpha(startAlpha[k] * (1 - f));
            yield return null;
        }
    }

    /// <summary>Lays again the strips and floors of the other zones that react to this zone being open.</summary>
    void Relay(int zone)
    {
        foreach (var other in zoneManagers)
        {
            if (other == null || other.zoneID == zone) continue;
            foreach (var w in other.Walls)
                if (w.adjacentZone == zone && w.adjZoneOpenBehaviour != AdjacentZoneOpenBehaviour.Same)
                {
                    w.RemoveTiles();
                    w.DrawWallTiles();
                    ReapplyWall(other, w);
                }
            var floors = other.Floors;
            for (int f = 0; f < floors.Count; f++)
                if (floors[f].adjacentZone == zone && floors[f].adjZoneOpenBehaviour != AdjacentZoneOpenBehaviour.Same)
                {
                    floors[f].RemoveTiles();
                    floors[f].DrawFloorTiles();
                    ReapplyFloor(other, f);
                }
        }
    }

    /// <summary>
    /// Takes the zone's price and records the opening in one change of the progress model, saved once, so a kill
    /// never takes the tokens without the zone nor gives the zone without its price. False (nothing changed)
    /// when the zone is already open or the tokens do not reach.
    /// </summary>
    public bool OpenZone(int zone)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return false;
        if (pm.openZonesIDs.Contains(zone)) { Log.Warning($"Cafe: zone {zone} is already open."); return false; }
        var record = pm.nextZone != null && pm.nextZone.id == zone ? pm.nextZone : AssetLoader.LoadZone(zone);
        int price = record?.tokens ?? 0;
        if (pm.tokens < price)
        {
            Log.Warning($"Cafe: zone {zone} costs {price} tokens and the balance is {pm.tokens}; it is not opened.");
            return false;
        }
        bool opened = pm.Spend(Currency.Tokens, price, "ZONE_" + zone, () =>
        {
            pm.openZonesIDs.Add(zone);
            pm.InitZoneCollections(zone);
            if (record != null && !pm.openZones.Contains(record)) pm.openZones.Add(record);
            pm.nextZone = AssetLoader.LoadZone(zone + 1);
        });
        if (!opened) return false;
        Log.Info($"Cafe: zone {zone} opened for {price} tokens");
        EventsManager.FireZoneOpened();
        EventsManager.FireZoneUnlocked(pm.openZonesIDs.Count);
        return true;
    }
}
