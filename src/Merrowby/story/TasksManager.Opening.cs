using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Host;

public partial class TasksManager
{
    public const float OpeningFadeSeconds = 1.5f;

    /// <summary>The world side of opening a zone; the price is paid by the caller.</summary>
    public IEnumerator OpenZoneCoroutine(int zone)
    {
        var zm = ZoneManager(zone);
        if (zm?.zoneEditor == null)
        {
            Log.Error($"Cafe: zone {zone} cannot open; its holder is not loaded.");
            yield break;
        }
        cameraManager?.PutCamera((zm.cameraPoint ?? zm.thisTransform ?? zm.transform).position);
        var pm = ProgressManager.manager;
        var fading = new List<Merrowby.Platform.Drawing.SpriteRenderer>();
        if (pm != null)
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
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Ui_Build_Bar);
        yield return zm.zoneEditor.Draw();
        PrepareFootprints(zm);
        OpenZone(zone);
        Relay(zone);
        RefreshSigns();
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

    /// <summary>Records the opening in the progress model and saves it.</summary>
    public void OpenZone(int zone)
    {
        var pm = ProgressManager.manager;
        if (pm == null) return;
        if (!pm.openZonesIDs.Contains(zone)) pm.openZonesIDs.Add(zone);
        pm.InitZoneCollections(zone);
        var record = pm.nextZone != null && pm.nextZone.id == zone ? pm.nextZone : AssetLoader.LoadZone(zone);
        if (record != null && !pm.openZones.Contains(record)) pm.openZones.Add(record);
        pm.nextZone = AssetLoader.LoadZone(zone + 1);
        EventsManager.FireZoneOpened();
        EventsManager.FireZoneUnlocked(pm.openZonesIDs.Count);
        pm.SavePlayerProgress();
    }
}
