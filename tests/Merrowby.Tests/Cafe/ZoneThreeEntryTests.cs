/*
 * Puts zone 3 on offer in a nine-zone test world and checks how the cafe shows it. The zone's
 * record comes from a fixture file and becomes the next zone while the world is built. The panels,
 * HUD and task list are then created and joined by hand, since the sign and thumbnail are made
 * through those references. Static managers and texts are set for the test and put back at the
 * end.
 */
using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Newtonsoft.Json;

namespace Merrowby.Tests.Cafe;

/// <summary>
/// Zones 0 to 2 open and zone 3 ready (the shipped content stops at zone 2): the world's key sign and the
/// "Open zone N" thumbnail, which zone 2 never gets, show over the real cafe.
/// </summary>
public class ZoneThreeEntryTests
{
    [Fact]
    public void With_zone_3_ready_the_key_sign_stands_at_its_camera_point_and_the_thumbnail_offers_it()
    {
        // Clears static state left by earlier tests before this one sets its own.
        GameStatics.Reset();
        var record = JsonConvert.DeserializeObject<Zone>(File.ReadAllText(Path.Combine(NineZoneWorld.FixtureDir, "Zone3Record.json")))!;
        // Loads the real texts, because the thumbnail's wording is compared below.
        Localization.Use(LocalizationService.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "content", "texts")));
        using var w = new NineZoneWorld("Zone3Next", pm => pm.nextZone = record);
        var panels = new SceneObject("Panels").AddComponent<UIPanelManager>();
        UIPanelManager.manager = panels;
        var root = new SceneObject("CafeCanvas");
        global::Ui.Canvas(root, 10);
        var hud = root.AddComponent<UIManager>();
        var list = root.AddComponent<UITasksManager>();
        hud.tasksManager = w.World.tasks;
        w.World.tasks.uiManager = hud;
        w.World.tasks.uiTasksManager = list;
        panels.uiManager = hud;
        panels.uiTasksManager = list;
        try
        {
            var zone3 = w.World.tasks.ZoneManager(3);
            Assert.True(zone3 != null, "zone 3's holder was not built while it is the next zone");
            Assert.True(record.RequisitesMet(), "the fixture's zone 3 is not ready");
            // The list must return the very record set as next zone, not an equal copy.
            Assert.Same(record, list.NextZoneReady());

            list.CreateOpenZoneButtons();
            list.ShowNewZoneThumbnail(false);

            var sign = list.openZoneSign;
            Assert.True(sign != null && sign.gameObject.activeInHierarchy, "no key sign for zone 3");
            // A zone without a camera point falls back to its own position.
            var at = (zone3!.cameraPoint ?? zone3.transform).position;
            // Depth is left out: the sign has to match in x and y alone.
            Assert.Equal(new Vector2(at.X, at.Y), new Vector2(sign!.transform.position.X, sign.transform.position.Y));
            Assert.Equal(UITasksManager.KeySign, sign.iconRenderer!.spriteName);
            // For a zone's sign this field carries the zone id.
            Assert.Equal(3, sign.taskIndex);
            Assert.True(list.ZoneThumbnailShown && list.zoneThumbnail!.gameObject.activeInHierarchy, "no thumbnail for zone 3");
            Assert.Equal("Open zone 3", list.zoneThumbnailText!.text);
            Assert.True(w.Progress.unseenTasksOrLiveRequests, "the HUD's dot stayed off with a zone on offer");

        }
        finally
        {
            // Both are static, so leaving them set would carry this test's panels and texts into
            // later ones.
            UIPanelManager.manager = null;
            Localization.Use(new LocalizationService());
        }
    }
}
