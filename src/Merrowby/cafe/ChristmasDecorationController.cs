/*
 * Compares a stored switch with what is showing on each update and acts only when the two differ.
 * Showing and hiding both swap Ziza's skin and the snow first, then either settle the pieces at
 * once through ShowStill or, when the progress manager asks for it, run the ProcessDecoration
 * routine. Both ways rely on three lists filled together by RecordSprites, where one index means
 * the same piece. The recorded heights and sizes are the resting state that animations start from
 * and return to.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Particles;
using Merrowby.Platform.Skeletal;
using Merrowby.Platform.Storage;
using Merrowby.Platform.Tweens;

/// <summary>
/// Dresses the cafe front for the festive decoration: follows the stored switch every frame, showing or hiding
/// the decoration and the snow and changing Ziza's skin, animated when the switch has just been turned.
/// </summary>
public class ChristmasDecorationController : Component
{
    public const string FestiveSkin = "Christmas", PlainSkin = "White";
    public const float PopInterval = 0.05f, FadeSeconds = 2f, EndWait = 2f;

    public List<SceneObject> objectsToHide = new();
    public SceneObject? christmasDecoration;
    public ParticleSystem? psSnow;
    public Vector3 psSnowOriginalPosition;
    public SkeletonAnimation? characterSpineFront, characterSpineBack;
    /// <summary>
    /// Resting height and size of the sprite at the same index in spritesRenderers. The three lists
    /// must keep equal length and order.
    /// </summary>
    public List<float> initialPositionY = new();
    public List<Vector3> originalScale = new();
    public List<SpriteRenderer> spritesRenderers = new();
    public AnimationData christmasAnimationData = new()
    {
        endPosition = EndPosition.TaskInteractableTile, animatedObject = AnimatedObject.TaskSprites, animationType = AnimationType.Appear,
    };
    public CameraManager? cameraManager;
    public MetagameAnimationManager? director;

    /// <summary>What shows now; the snow's state may be missing, so the controller keeps its own.</summary>
    public bool showing;
    /// <summary>The appearing or fading routine runs.</summary>
    public bool animating;
    /// <summary>
    /// Empty when the offer or its key is not found; Update then reads the switch as off.
    /// </summary>
    string activatedKey = "";
    bool recorded;

    public override void Start()
    {
        RecordSprites();
        var info = LiveOpsLocator.GetLiveOpInfoByName(ConstantStrings.OldChristmasOfferLiveOpName);
        activatedKey = info?.playerPrefDecorationActivated ?? "";
        if (activatedKey.Length == 0) Log.Error("Cafe: the festive offer has no decoration switch; the decoration stays hidden");
    }

    /// <summary>Every sprite under the decoration, hidden ones too, with where it stands and its size.</summary>
    public void RecordSprites()
    {
        // Recorded only once, because a second reading during a hop or a squash would store a
        // passing height and size as the resting ones. While there is no decoration the flag stays
        // unset, so a later call can still record.
        if (recorded || christmasDecoration == null) return;
        recorded = true;
        spritesRenderers.Clear();
        initialPositionY.Clear();
        originalScale.Clear();
        // The order found here is the order in which the pieces pop in.
        foreach (var r in christmasDecoration.GetComponentsInChildren<SpriteRenderer>(true))
        {
            spritesRenderers.Add(r);
            initialPositionY.Add(r.transform.localPosition.Y);
            originalScale.Add(r.transform.localScale);
        }
    }

    public override void Update()
    {
        // A key that was never stored reads as 0, which is off.
        bool activated = activatedKey.Length > 0 && Prefs.GetInt(activatedKey, 0) > 0;
        if (activated && !showing)
        {
            // These objects are the reverse of the decoration: hidden while it shows and brought
            // back when it goes.
            SetObjectsToHide(false);
            ShowChristmasDecoration();
        }
        else if (!activated && showing)
        {
            SetObjectsToHide(true);
            HideChristmasDecoration();
        }
    }

    void SetObjectsToHide(bool active)
    {
        for (int i = 0; i < objectsToHide.Count; i++)
            if (SceneObject.Alive(objectsToHide[i])) objectsToHide[i].SetActive(active);
    }

    public void ShowChristmasDecoration()
    {
        // Ends a routine still running from the last switch, so that an appearing and a fading one
        // do not drive the same sprites together.
        StopAllRoutines();
        showing = true;
        SetSkins(FestiveSkin);
        if (psSnow is { } snow && SceneObject.Alive(snow))
        {
            // The snow may have been moved since it last fell, so it starts again from its
            // recorded place.
            snow.transform.localPosition = psSnowOriginalPosition;
            snow.gameObject.SetActive(true);
            snow.Play();
        }
        var pm = ProgressManager.manager;
        if (pm == null || !pm.christmasDecorationAnimationNeeded) { ShowStill(true); return; }
        // The request is used up here, so one request animates one change; later ones are shown at
        // once until it is set again.
        pm.christmasDecorationAnimationNeeded = false;
        christmasAnimationData.animationType = AnimationType.Appear;
        StartRoutine(ProcessDecoration(AnimationType.Appear));
    }

    public void HideChristmasDecoration()
    {
        StopAllRoutines();
        showing = false;
        SetSkins(PlainSkin);
        if (psSnow is { } snow && SceneObject.Alive(snow))
        {
            // Clears the flakes already in the air too, so none are left over when the snow is
            // shown again.
            snow.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            snow.gameObject.SetActive(false);
        }
        var pm = ProgressManager.manager;
        if (pm == null || !pm.christmasDecorationAnimationNeeded) { ShowStill(false); return; }
        pm.christmasDecorationAnimationNeeded = false;
        christmasAnimationData.animationType = AnimationType.Fade;
        StartRoutine(ProcessDecoration(AnimationType.Fade));
    }

    /// <summary>Shown or hidden at once, every piece back where it stands.</summary>
    void ShowStill(bool on)
    {
        if (christmasDecoration == null) return;
        christmasDecoration.SetActive(on);
        // Hiding leaves the pieces as they are; the next still showing puts them right.
        if (!on) return;
        RecordSprites();
        for (int i = 0; i < spritesRenderers.Count; i++)
        {
            var r = spritesRenderers[i];
            if (!r.IsAlive) continue;
            // Movement and scale tweens belong to the transform and the fade to the renderer, so
            // both are stopped. This comes before the restoring, or a running tween would
            // overwrite the values.
            r.transform.DOKill();
            TweenEngine.Kill(r);
            Restore(i);
            r.enabled = true;
            SetAlpha(r, 1f);
        }
    }

    void Restore(int i)
    {
        var t = spritesRenderers[i].transform;
        var p = t.localPosition;
        // Only the height is put back, as the hop moves nothing else.
        t.localPosition = new Vector3(p.X, initialPositionY[i], p.Z);
        t.localScale = originalScale[i];
    }

    void SetSkins(string skin)
    {
        SetSkin(characterSpineFront, skin);
        SetSkin(characterSpineBack, skin);
    }

    static void SetSkin(SkeletonAnimation? s, string skin)
    {
        if (s == null || !s.IsAlive || !s.valid) return;
        s.Skeleton.SetSkin(skin);
        // Resets the slots after the skin change, so that they take their parts from the new skin.
        s.Skeleton.SetSlotsToSetupPose();
    }

    static void SetAlpha(SpriteRenderer r, float a)
    {
        var c = r.color;
        r.color = new Color(c.r, c.g, c.b, a);
    }

    /// <summary>The camera goes to the cafe front, and the pieces pop in one after another or fade out together.</summary>
    public IEnumerator ProcessDecoration(AnimationType type)
    {
        animating = true;
        var ui = UIPanelManager.manager?.uiManager;
        ui?.HideAllUI(true);
        RecordSprites();
        // The pieces must be active to be seen during either animation, even if the decoration was
        // hidden until now.
        if (christmasDecoration != null) christmasDecoration.SetActive(true);
        cameraManager?.MoveCamera(transform.position, 0);
        if (director != null && director.mainCharacter != null) director.PutCharacterInSafePositionOfZone(director.mainCharacter, 1);
        if (type == AnimationType.Appear)
        {
            // Every piece is made invisible before the first wait, so none is seen ahead of its
            // turn. Alpha goes to 0 as well, since Pop fades up from the current value.
            for (int i = 0; i < spritesRenderers.Count; i++)
            {
                var r = spritesRenderers[i];
                if (!r.IsAlive) continue;
                r.enabled = false;
                r.transform.DOKill();
                TweenEngine.Kill(r);
                SetAlpha(r, 0f);
            }
            for (int i = 0; i < spritesRenderers.Count; i++)
            {
                var r = spritesRenderers[i];
                if (!r.IsAlive) continue;
                Pop(r, i);
                yield return Yielders.WaitFor(PopInterval);
            }
            // The last piece needs 1.2 seconds after its start, so this wait lets it finish before
            // the interface returns. With the builder's nine pieces the whole showing takes about
            // 2.45 seconds.
            yield return Yielders.WaitFor(EndWait);
        }
        else
        {
            for (int i = 0; i < spritesRenderers.Count; i++)
            {
                var r = spritesRenderers[i];
                if (!r.IsAlive) continue;
                r.enabled = true;
                r.transform.DOKill();
                TweenEngine.Kill(r);
                SetAlpha(r, 1f);
                r.DOFade(0f, FadeSeconds);
            }
            // The same length as the fades, so the decoration is switched off only once they have
            // run.
            yield return Yielders.WaitFor(FadeSeconds);
            // Faded out is hidden: nothing invisible stays to be drawn.
            if (christmasDecoration != null) christmasDecoration.SetActive(false);
        }
        animating = false;
        // The flow is released and the interface brought back only at the end, after the pieces
        // have settled or gone.
        LiveOp.SetFlowInCourse(false);
        ui?.ShowAllUI();
    }

    /// <summary>A piece appears with a small hop and a squash-and-stretch back to its own size.</summary>
    void Pop(SpriteRenderer r, int i)
    {
        var t = r.transform;
        float y = initialPositionY[i];
        var s = originalScale[i];
        var p = t.localPosition;
        t.localPosition = new Vector3(p.X, y, p.Z);
        r.enabled = true;
        r.DOFade(1f, 1f);
        // Two loops there and back: half a second up by 3, half a second down, ending at the
        // resting height.
        t.DOLocalMoveY(y + 3f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // Narrow and tall, then wide and low, then the recorded size, as factors of that size so
        // that pieces of different scale distort alike. The sequence takes the transform as its
        // target, so killing the transform's tweens stops it too.
        TweenEngine.Sequence()
            .Append(t.DOScale(new Vector3(0.95f * s.X, 1.052f * s.Y, s.Z), 0.5f))
            .Append(t.DOScale(new Vector3(1.05f * s.X, 0.95f * s.Y, s.Z), 0.5f))
            .Append(t.DOScale(new Vector3(s.X, s.Y, s.Z), 0.2f))
            .SetTarget(t);
    }

    /// <summary>
    /// Snow still under this object goes with it, so only snow that hangs under another parent has
    /// to be destroyed separately.
    /// </summary>
    public override void OnDestroy()
    {
        // The snow rides on the camera; it goes with the controller.
        if (psSnow is { } snow && SceneObject.Alive(snow) && snow.transform.parent != transform) SceneObject.Destroy(snow.gameObject);
    }
}
