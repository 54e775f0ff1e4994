/*
 * Puts up and takes down what the player sees of a lesson: the text box with its OK button, the
 * markers with bobbing arrows, and the arrow standing over the counter in the cafe. PointAt raises
 * the target, builds its marker, shows the arrow and only then moves the box clear, because that
 * placement measures the arrows. The bobbing and pulsing tweens loop without end, so HideBox,
 * DestroyMarkers and HideCounterArrow must kill them as they clear up. EndNextFrame puts the
 * lesson's end off by one frame.
 */
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>The lesson's box, its OK, the markers and their arrows.</summary>
public partial class MetagameTutorial
{
    /// <summary>
    /// ArrowBob is also the margin AddShown reserves around an arrow, so changing it changes where
    /// the box may stand. OkPulse is added to the scale, so a button at 1 swells to 1.1.
    /// </summary>
    public const float ArrowBob = 10f, BobSeconds = 1f, SmallArrowScale = 0.6f, OkPulse = 0.1f;

    /// <summary>The box's local position for an offset.</summary>
    public Vector2 BoxPosition(BoxOffset offset) => offset switch
    {
        BoxOffset.Up => new Vector2(0, boxVerticalOffset),
        BoxOffset.Right => new Vector2(boxHorizontalOffset, 0),
        BoxOffset.Down => new Vector2(0, -boxVerticalOffset),
        BoxOffset.Left => new Vector2(-boxHorizontalOffset, 0),
        BoxOffset.LongRight => new Vector2(longBoxHorizontalOffset, 0),
        BoxOffset.LongLeft => new Vector2(-longBoxHorizontalOffset, 0),
        BoxOffset.ShortRight => new Vector2(shortBoxHorizontalOffset, 0),
        BoxOffset.ShortLeft => new Vector2(-shortBoxHorizontalOffset, 0),
        BoxOffset.Bottom => new Vector2(0, -longBoxVerticalOffset),
        _ => Vector2.Zero,
    };

    /// <summary>The arrow's place beside a target, its turn about z and where its bob goes. It stands a bob away, so
    /// at the end of its bob it touches the target's edge and never covers it.</summary>
    public static (Vector2 position, float rotation, Vector2 bob) ArrowPlacement(ArrowTargetPosition side, Vector2 target, Vector2 arrow, float gap) => side switch
    {
        ArrowTargetPosition.Down => (new Vector2(0, target.Y / 2 + arrow.Y / 2 + gap + ArrowBob), 0, new Vector2(0, -ArrowBob)),
        ArrowTargetPosition.Left => (new Vector2(target.X / 2 + arrow.X / 2 + gap + ArrowBob, 0), -90, new Vector2(-ArrowBob, 0)),
        ArrowTargetPosition.Up => (new Vector2(0, -(target.Y / 2 + arrow.Y / 2 + gap + ArrowBob)), 180, new Vector2(0, ArrowBob)),
        ArrowTargetPosition.Right => (new Vector2(-(target.X / 2 + arrow.X / 2 + gap + ArrowBob), 0), 90, new Vector2(ArrowBob, 0)),
        _ => (Vector2.Zero, 0, Vector2.Zero),
    };

    void PointAt(RectTransform target)
    {
        tutorialTargetRectTransform = target;
        // Comes before the arrow because it activates and places the target, whose rect ShowArrow
        // then measures.
        RaiseTarget(target);
        metagameTutorialInfo = TutorialWidgets.BuildMarker(target.transform);
        // Set before ShowArrow, which reads this scale to work out the arrow's drawn size.
        if (smallArrow && metagameTutorialInfo.arrow != null)
            metagameTutorialInfo.arrow.transform.localScale = new Vector3(SmallArrowScale, SmallArrowScale, SmallArrowScale);
        if (hasArrow && arrowTargetPosition != ArrowTargetPosition.None) ShowArrow(metagameTutorialInfo, target, arrowTargetPosition);
        if (tutorialTarget == TutorialTarget.ChooseOptionButton)
        {
            // The other two designs get their own markers, always pointing down at them.
            var list = uiTasksManager;
            // These two arrows depend on neither hasArrow nor arrowTargetPosition. An option that
            // is missing gets no marker, and neither option is raised onto a canvas of its own.
            if (list?.TaskOptionRectTransform(1) is { } o1) ShowArrow(metagameTutorialInfo2 = TutorialWidgets.BuildMarker(o1.transform), o1, ArrowTargetPosition.Down);
            if (list?.TaskOptionRectTransform(2) is { } o2) ShowArrow(metagameTutorialInfo3 = TutorialWidgets.BuildMarker(o2.transform), o2, ArrowTargetPosition.Down);
        }
        PlaceBoxClear();
    }

    void ShowArrow(MetagameTutorialInfo marker, RectTransform target, ArrowTargetPosition side)
    {
        var arrow = marker.arrow;
        if (arrow == null) return;
        var size = arrow.sizeDelta * arrow.transform.localScale.X;
        // The target's drawn size: a stretched element's size is not its size delta.
        var targetSize = target.rect.size;
        // The side names where the arrow points, so Down stands above the target. With a target
        // 100 high, an arrow 60 high and a gap of 5, the centre starts at 50 + 30 + 5 + 10 = 95
        // and bobs to 85, its tip then 5 above the target's edge.
        var (pos, rotation, bob) = ArrowPlacement(side, targetSize, size, arrowOffset);
        // A turned arrow is as wide as it was tall.
        if (side is ArrowTargetPosition.Left or ArrowTargetPosition.Right)
            (pos, _, _) = ArrowPlacement(side, targetSize, new Vector2(size.Y, size.X), arrowOffset);
        arrow.gameObject.SetActive(true);
        arrow.anchoredPosition = pos;
        arrow.transform.eulerAngles = new Vector3(0, 0, rotation);
        // The bob goes out and back from pos, and SetUpdate(true) keeps it moving while game time
        // is stopped.
        arrow.DOAnchorPos(pos + bob, BobSeconds).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    void ShowBox()
    {
        var hud = uiManager;
        var box = hud?.tutorialBox;
        if (hud == null || !SceneObject.Alive(box)) return;
        box!.anchoredPosition = BoxPosition(boxOffset);
        // Text without a translation is shown as it was written, so the box is not left blank.
        if (hud.tutorialText != null) hud.tutorialText.text = Merrowby.Platform.Localisation.Localization.Translate(text) ?? text;
        UIPanelManager.manager?.OpenPanelTween(box, true, true);
        var ok = hud.tutorialOkButtonRectTransform;
        if (SceneObject.Alive(ok))
        {
            ok!.gameObject.SetActive(hasOKButton);
            if (hasOKButton)
            {
                // Saved before the pulse starts, since killing the tween leaves the button at
                // whatever size it had reached; HideBox puts this value back.
                okButtonOriginalScale = ok.transform.localScale;
                var s = okButtonOriginalScale;
                ok.transform.DOScale(new Vector3(s.X + OkPulse, s.Y + OkPulse, 1), BobSeconds).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            }
        }
        // A lesson without an OK button also switches the layer off, in case it was left on.
        SetActive(hud.transparentLayerTutorial, hasOKButton);
    }

    void HideBox()
    {
        var hud = uiManager;
        if (hud == null) return;
        var ok = hud.tutorialOkButtonRectTransform;
        if (hasOKButton && SceneObject.Alive(ok))
        {
            TweenEngine.Kill(ok!.transform);
            ok.transform.localScale = okButtonOriginalScale;
        }
        // Only a lesson with an OK button put this layer up, so only such a lesson takes it down.
        if (hasOKButton) SetActive(hud.transparentLayerTutorial, false);
        var box = hud.tutorialBox;
        if (SceneObject.Alive(box))
        {
            TweenEngine.Kill(box!.transform);
            box.gameObject.SetActive(false);
        }
    }

    void DestroyMarkers()
    {
        DestroyMarker(ref metagameTutorialInfo);
        DestroyMarker(ref metagameTutorialInfo2);
        DestroyMarker(ref metagameTutorialInfo3);
    }

    static void DestroyMarker(ref MetagameTutorialInfo? marker)
    {
        var m = marker;
        // Cleared before the checks, so a repeated call finds null and returns, and no field keeps
        // a destroyed marker.
        marker = null;
        if (m == null || !m.IsAlive) return;
        if (m.arrow != null) TweenEngine.Kill(m.arrow);
        SceneObject.Destroy(m.gameObject);
    }

    void ShowCounterArrow()
    {
        var hud = uiManager;
        if (hud == null || !hud.IsAlive) return;
        var counter = hud.CounterTransform();
        // The arrow is kept on the HUD and reused by later lessons; a new one is built only when
        // there is none or it has been destroyed.
        if (!SceneObject.Alive(hud.changeAspectTutorialArrow?.gameObject)) hud.changeAspectTutorialArrow = TutorialWidgets.BuildChangeObjectArrow();
        var arrow = hud.changeAspectTutorialArrow!;
        if (counter != null)
        {
            hud.tasksManager?.cameraManager?.MoveCamera(counter.position, 0);
            arrow.position = counter.position + new Vector3(0, 1.6f, 0);
        }
        else Log.Warning($"Tutorial {name}: no counter in the cafe; the arrow stands where it was");
        arrow.gameObject.SetActive(true);
        // The end height is taken from where the arrow stands now, so it must be placed first. The
        // tween has to be killed before this runs again, or two bobs would drive one arrow.
        arrow.DOLocalMoveY(arrow.localPosition.Y - 1, BobSeconds).SetLoops(-1, LoopType.Yoyo);
    }

    void HideCounterArrow()
    {
        var arrow = uiManager?.changeAspectTutorialArrow;
        if (!SceneObject.Alive(arrow?.gameObject)) return;
        TweenEngine.Kill(arrow!);
        arrow!.gameObject.SetActive(false);
    }

    void EndNextFrame()
    {
        // A request that comes before the lesson is running is also recorded in this flag.
        if (!running) endPending = true;
        var host = uiManager != null && uiManager.IsAlive ? (Component)uiManager : StoryManager.instance;
        // The wait needs a live component to run on: the HUD if there is one, else the story
        // manager. With neither, the lesson ends immediately and does not hang.
        if (host != null && host.IsAlive) host.StartRoutine(EndAfterAFrame());
        else End();
    }

    System.Collections.IEnumerator EndAfterAFrame()
    {
        yield return null;
        End();
    }
}
