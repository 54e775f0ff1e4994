using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;

namespace Merrowby.Metagame;

// The festive decoration's controller in the cafe: loaded when the festive offer is owned, set up with Ziza and
// the camera, and a bounded watch over its animation so a lost controller never leaves the cafe blocked.
public partial class TasksManager
{
    /// <summary>The longest the festive animation may keep the cafe's display hidden.</summary>
    public const float FestiveAnimationBoundSeconds = 12f;

    public List<SceneObject> gameObjectsToHideForChristmasDecoration = new();
    public ChristmasDecorationController? christmasController;

    /// <summary>At the cafe's start: the decoration follows its switch when the offer was taken.</summary>
    public void LoadChristmasControllerIfPurchased()
    {
        if (OfferLiveOp.Festive()?.IsPurchased() == true) LoadChristmasController(false);
    }

    /// <summary>Loads the controller once per cafe; with the watch, the animation the purchase asked for is bounded.</summary>
    public void LoadChristmasController(bool watchAnimation)
    {
        if (christmasController == null || !christmasController.IsAlive)
        {
            var memory = metagameMemoryManager;
            if (memory == null) Log.Error("Cafe: no loader for the festive decoration; it is not shown");
            else
            {
                memory.christmasFront = FestiveFront();
                memory.LoadChristmasController(ChristmasControllerLoaded);
            }
        }
        if (watchAnimation) StartRoutine(WatchFestiveAnimation());
    }

    /// <summary>The cafe front: where the camera looks at the entrance, else the sidewalk's middle.</summary>
    Vector3 FestiveFront()
    {
        var slots = decoratedArea?.decoratedGameObjects;
        if (slots != null)
            foreach (var s in slots)
                if (s != null && s.IsAlive && s.decoratedObjectType == DecoratedObjectType.ENTRANCE && s.cameraPosition != null)
                    return s.cameraPosition.position;
        return new Vector3(0, -3, 0);
    }

    public void ChristmasControllerLoaded(SceneObject? o)
    {
        if (o == null) { Log.Error("Cafe: the festive decoration could not be built"); return; }
        o.SetActive(false);
        var c = o.GetComponent<ChristmasDecorationController>();
        if (c == null)
        {
            Log.Error("Cafe: the festive decoration has no controller; it is not shown");
            SceneObject.Destroy(o);
            return;
        }
        christmasController = c;
        c.objectsToHide.AddRange(gameObjectsToHideForChristmasDecoration);
        var ziza = metagameAnimationManager?.mainCharacter;
        c.characterSpineFront = ziza?.characterSpineFront;
        c.characterSpineBack = ziza?.characterSpineBack;
        c.cameraManager = cameraManager;
        c.director = metagameAnimationManager;
        // The snow falls over the view wherever the camera goes.
        var cam = cameraManager?.myCamera;
        if (c.psSnow != null && cam != null)
        {
            c.psSnowOriginalPosition = c.psSnow.transform.localPosition;
            c.psSnow.transform.SetParent(cam.transform, false);
        }
        o.SetActive(true);
    }

    IEnumerator WatchFestiveAnimation()
    {
        double start = RealTime.Seconds;
        var pm = ProgressManager.manager;
        while (RealTime.Seconds - start < FestiveAnimationBoundSeconds)
        {
            var c = christmasController;
            bool pending = pm != null && pm.christmasDecorationAnimationNeeded;
            if (c != null && c.IsAlive && !pending && !c.animating) yield break;
            yield return null;
        }
        Log.Error($"Cafe: the festive decoration's animation did not end within {FestiveAnimationBoundSeconds} s; the cafe goes on");
        if (pm != null) pm.christmasDecorationAnimationNeeded = false;
        if (christmasController != null && christmasController.IsAlive) christmasController.animating = false;
        LiveOp.SetFlowInCourse(false);
        var ui = UIPanelManager.manager;
        if (ui != null) ui.metagameUIBlocked = false;
        ui?.uiManager?.ShowAllUI();
    }
}
