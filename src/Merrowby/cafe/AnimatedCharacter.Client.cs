/*
 * Drives the café's customers and passers-by as nested coroutines, and composes their random
 * looks. A visit goes from a showcase to a seat to a cash desk and then out by the sidewalk. At
 * each stop a free object is picked from the tasks manager's lists, marked occupied, reached with
 * Walk and released in a finally block, so a visit cut short does not keep it taken. Walk reports
 * its result through walkSuccess, which is read right after it. GenerateSkins stands apart from
 * the visit: it joins part skins for the front and back views and then tints slots.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Skeletal;

namespace Merrowby.Metagame;

/// <summary>A customer's visit (showcase, seat, cash desk), a passer-by's walk and their random looks.</summary>
public partial class AnimatedCharacter
{
    public Skin? clientSkinFront, clientSkinBack;
    public string blackColor = "black", whiteColor = "white";
    public string whiteHead1 = "whiteHead1", whiteHead2 = "whiteHead2", whiteHead3 = "whiteHead3";
    public string blackHead1 = "blackHead1", blackHead2 = "blackHead2", blackHead3 = "blackHead3";
    public string hair1 = "hair1", hair2 = "hair2", hair3 = "hair3", hair4 = "hair4", hair5 = "hair5", hair6 = "hair6";
    public string top1 = "top1", top2 = "top2", top3 = "top3", top4 = "top4", top5 = "top5";
    public string jeans1 = "jeans1", jeans2 = "jeans2", jeans3 = "jeans3", jeans4 = "jeans4", jeans5 = "jeans5";
    public string shoes1 = "shoes1", shoes2 = "shoes2", shoes3 = "shoes3", shoes4 = "shoes4";
    /// <summary>The part skins the last <see cref="GenerateSkins"/> chose, in order: tone, head, hair, top, trousers, shoes.</summary>
    public string[] chosenParts = new string[6];

    /// <summary>
    /// The colour lists hold "#rrggbb" text that Html turns into colours. GenerateSkins picks by
    /// index, so a colour listed twice has two places in the draw.
    /// </summary>
    public static readonly string[] manJeanColors = { "#0c243b", "#226688", "#aa1122", "#cc9900", "#110022", "#e5e5e5", "#336611" };
    public static readonly string[] manShoesColors = { "#226688", "#88dddd", "#aa1122", "#cc9900", "#110022", "#336611", "#895400", "#543300" };
    public static readonly string[] manShirtColors = { "#0c243b", "#226688", "#88dddd", "#aa1122", "#ff6b9c", "#cc9900", "#110022", "#336611", "#88bb11", "#eeddbb" };
    public static readonly string[] manHairColors1 = { "#233e52", "#fff9eb", "#be753a", "#7f4531", "#88bb11", "#f9a028", "#f9a028" };
    /// <summary>
    /// The digits at the end of the hair lists match the hair skins they serve: this one is used
    /// for a man with any hair but hair1.
    /// </summary>
    public static readonly string[] manHairColors2_5 = { "#233e52", "#15232e", "#be753a", "#7f4531", "#4d342b", "#f9a028", "#f9a028", "#a42e13", "#ffc344" };
    public static readonly string[] womanShirtColors = { "#0c243b", "#226688", "#88dddd", "#aa1122", "#ff6b9c", "#cc9900", "#110022", "#336611", "#88bb11", "#eeddbb", "#f8d309", "#8d46d6" };
    public static readonly string[] womanHairColors1_2_5 = { "#233e52", "#15232e", "#be753a", "#7f4531", "#4d342b", "#f9a028", "#f9a028", "#a42e13", "#ffc344", "#198aff", "#eab1d6", "#ce006a" };
    public static readonly string[] womanHairColors3_4 = { "#233e52", "#fff9eb", "#be753a", "#7f4531", "#88bb11", "#f9a028", "#f9a028", "#198aff", "#eab1d6", "#ce006a" };

    // ---- the visit -------------------------------------------------------------------------------

    public IEnumerator ClientRoutine()
    {
        // Zone -1 means any zone.
        yield return GoToShowCase(-1);
        yield return Sit(-1);
        yield return PayAndLeave();
    }

    public IEnumerator ClientRandomizedRoutine()
    {
        // The upper bound of Next is exclusive, so this waits 3 to 9 seconds.
        yield return Yielders.WaitFor(rnd.Next(3, 10));
        var p = transform.position;
        // X and Y go to zero while Z is kept.
        transform.position = new Vector3(0, 0, p.Z);
        // The showcase and the seat are looked for in zone 4 only; the cash desk may be in any
        // zone.
        yield return GoToShowCase(4);
        yield return Sit(4);
        yield return Yielders.WaitFor(rnd.Next(7, 20));
        yield return PayAndLeave();
    }

    /// <summary>
    /// Null when there is no animation manager; the node lookups use ?. and then pass null to Walk
    /// as well.
    /// </summary>
    NavigationMap? Map => metagameAnimationManager?.navMap;

    public IEnumerator BasicClientInteraction(TaskSpriteGridInfo obj, bool isPaying)
    {
        // Taken before the walk starts, so PickFree does not offer the same object to another
        // customer on the way.
        obj.isOccupied = true;
        currentOccupation = obj;
        try
        {
            (int di, int dj, bool back, float angle, bool walk) = obj.orientation switch
            {
                CharacterOrientation.FrontLeft => (0, 1, false, 0f, true),
                CharacterOrientation.FrontRight => (-1, 0, false, 180f, true),
                CharacterOrientation.BackLeft => (1, 1, true, 180f, true),
                CharacterOrientation.BackRight => (0, -1, true, 0f, true),
                _ => (0, 0, ShowsBack, 0f, false),
            };
            // The offset leads from the object to the tile the customer stands on. For a
            // FrontRight object at (5, 3) it is (-1, 0), so the customer goes to (4, 3), shows the
            // front and is turned by 180 degrees. An orientation outside the four skips the walk
            // and keeps the current view.
            if (walk) yield return Walk(Map, Map?.NodeAt(obj.zoneIndex, obj.floorGeneratorIndex, obj.i + di, obj.j + dj));
            ShowView(back);
            SetCharacterOrientation(new Vector3(0, angle, 0));
            PlayOnCurrent("Idle01", true);
            var ps = metagameAnimationManager?.payPS;
            // The payment effect plays only for a paying customer whose walk succeeded, and only
            // if the manager has one.
            bool paid = isPaying && walkSuccess && ps != null;
            if (paid)
            {
                ps!.transform.position = FigurePosition + new Vector3(0, 2.4f, 0);
                ps.gameObject.SetActive(true);
                ps.Play();
            }
            yield return Yielders.WaitFor(4f);
            // Four seconds have passed, so the effect may have been destroyed or switched off in
            // the meantime; it is stopped only if it is still there and active.
            if (paid && SceneObject.Alive(ps) && ps!.gameObject.activeSelf) { ps.Stop(); ps.gameObject.SetActive(false); }
            ToIdlePosition(false);
        }
        finally
        {
            obj.isOccupied = false;
            // Cleared only if it still names this object, so a newer occupation is not lost.
            if (currentOccupation == obj) currentOccupation = null;
        }
    }

    /// <summary>
    /// A reused buffer that saves a new list on each search. PickFree fills and empties it without
    /// yielding, so nothing should keep a reference to it.
    /// </summary>
    readonly List<TaskSpriteGridInfo> candidates = new();

    /// <summary>
    /// Gives a random free object of the zone, or null when there is none. It does not mark its
    /// choice; the routine that uses the object does that.
    /// </summary>
    TaskSpriteGridInfo? PickFree(List<TaskSpriteGridInfo> from, int zone, System.Random rnd)
    {
        candidates.Clear();
        foreach (var o in from)
            if (o != null && o.IsAlive && !o.isOccupied && (zone == -1 || o.zoneIndex == zone)) candidates.Add(o);
        var pick = candidates.Count == 0 ? null : candidates[rnd.Next(0, candidates.Count)];
        candidates.Clear();
        return pick;
    }

    public IEnumerator GoToShowCase(int zone)
    {
        // The customer strolls at most once while waiting; after that the search is repeated once
        // a second.
        bool walked = false;
        while (true)
        {
            var list = tasksManager?.showCases;
            // With no showcase in the café a single stroll takes the place of this stop, unless
            // one has already been made.
            if (list == null || list.Count == 0)
            {
                if (!walked) yield return RandomWalk(false);
                yield break;
            }
            var pick = PickFree(list, zone, rnd);
            if (pick != null) { yield return BasicClientInteraction(pick, false); yield break; }
            if (!walked) { walked = true; yield return RandomWalk(false); }
            else yield return Yielders.WaitFor(1f);
        }
    }

    /// <summary>
    /// Searches like GoToShowCase, but leaves the loop with break where that one ends, because the
    /// customer still has to walk out and be removed.
    /// </summary>
    public IEnumerator PayAndLeave()
    {
        bool walked = false;
        while (true)
        {
            var list = tasksManager?.cashiers;
            if (list == null || list.Count == 0)
            {
                if (!walked) yield return RandomWalk(false);
                break;
            }
            var pick = PickFree(list, -1, rnd);
            if (pick != null) { yield return BasicClientInteraction(pick, true); break; }
            if (!walked) { walked = true; yield return RandomWalk(false); }
            else yield return Yielders.WaitFor(1f);
        }
        var director = metagameAnimationManager;
        if (director == null) yield break;
        // Next(1, 3) gives 1 or 2, so the two ends of the sidewalk are equally likely.
        yield return Walk(Map, rnd.Next(1, 3) == 1 ? director.sidewalkNodeUp : director.sidewalkNodeDown);
        while (director.destroyingclient) yield return null;
        // The loop above waits frame by frame until the director is not busy removing another
        // customer. This call comes last, as it gives the character up.
        director.DestroyClient(this);
    }

    /// <summary>The tile a customer steps from onto a seat, or none when both are taken or off the floor.</summary>
    public static (int i, int j)? SeatApproach(TaskSpriteGridInfo seat, FloorGenerator? floor)
    {
        // The tiles are tried in order and the first free one wins. A FrontLeft chair at (5, 3)
        // tries (4, 3) and then (6, 3), while a sofa has a single approach. Orientations outside
        // the table have none.
        if (floor == null) return null;
        (int, int)[] tries = (seat.isSofa, seat.orientation) switch
        {
            (false, CharacterOrientation.FrontLeft) => new[] { (seat.i - 1, seat.j), (seat.i + 1, seat.j) },
            (false, CharacterOrientation.FrontRight) => new[] { (seat.i, seat.j - 1), (seat.i, seat.j + 1) },
            (true, CharacterOrientation.FrontLeft) => new[] { (seat.i, seat.j - 1) },
            (true, CharacterOrientation.FrontRight) => new[] { (seat.i + 1, seat.j) },
            _ => Array.Empty<(int, int)>(),
        };
        foreach (var (i, j) in tries)
        {
            // Valid indices run from 0 to dim1 - 1 and dim2 - 1; a seat at the edge of the floor
            // can give a tile outside them.
            if (i < 0 || j < 0 || i >= floor.dim1 || j >= floor.dim2) continue;
            var t = floor.Tile(i, j);
            if (t != null && !t.isOccupied) return (i, j);
        }
        return null;
    }

    public IEnumerator Sit(int zone)
    {
        bool walked = false;
        while (true)
        {
            var list = tasksManager?.chairs;
            if (list == null || list.Count == 0)
            {
                if (!walked) yield return RandomWalk(false);
                yield break;
            }
            var seat = PickFree(list, zone, rnd);
            // A seat that cannot be reached counts as no seat in this pass; the next pass draws
            // again and may choose another one.
            var approach = seat == null ? null : SeatApproach(seat, seat.Floor());
            if (seat == null || approach == null)
            {
                if (!walked) { walked = true; yield return RandomWalk(false); }
                else yield return Yielders.WaitFor(1f);
                continue;
            }
            yield return SitOn(seat, approach.Value.i, approach.Value.j);
            yield break;
        }
    }

    IEnumerator SitOn(TaskSpriteGridInfo seat, int ai, int aj)
    {
        seat.isOccupied = true;
        currentOccupation = seat;
        // True while the figure is away from its tile, gliding included; the finally block reads
        // it to decide whether to put the figure back.
        bool onSeat = false;
        try
        {
            yield return Walk(Map, Map?.NodeAt(seat.zoneIndex, seat.floorGeneratorIndex, ai, aj));
            // When the walk fails the finally block still frees the seat, and the figure is not
            // moved because onSeat is still false.
            if (!walkSuccess) yield break;
            ShowView(false);
            // Stored after the walk, so it is the spot beside the seat that the figure must return
            // to.
            originalPos = FigurePosition;
            float angle = seat.orientation == CharacterOrientation.FrontRight ? 180 : 0;
            SetCharacterOrientation(new Vector3(0, angle, 0));
            Play(characterSpineFront, "Walk01", true);
            // Raised before the glide rather than after it, since a stop halfway also leaves the
            // figure off its tile.
            onSeat = true;
            yield return Glide(seat.transform.position);
            Play(characterSpineFront, "SitDown01", false);
            // Each round lasts 2 + 1 + 2 seconds, so the customer sits for about 15 seconds.
            for (int k = 0; k < 3; k++)
            {
                Play(characterSpineFront, "Sit02_Idle01", true);
                yield return Yielders.WaitFor(2f);
                Play(characterSpineFront, "Sit02_Idle02", false);
                yield return Yielders.WaitFor(1f);
                Play(characterSpineFront, "Sit02_Idle01", true);
                yield return Yielders.WaitFor(2f);
            }
            Play(characterSpineFront, "Walk01", true);
            yield return Glide(originalPos);
            // Lowered only once the glide back has ended; from here a stop leaves the figure where
            // it is.
            onSeat = false;
            ToIdlePosition(false);
        }
        finally
        {
            // Stopped on the seat: the figure goes back to the tile it stands on.
            if (onSeat && IsAlive) SetCharacterPosition(originalPos);
            seat.isOccupied = false;
            if (currentOccupation == seat) currentOccupation = null;
        }
    }

    /// <summary>Onto or off a seat at the seat speed, stopping at once when it overshoots.</summary>
    IEnumerator Glide(Vector3 target)
    {
        var start = FigurePosition;
        var d2 = new Vector2(target.X - start.X, target.Y - start.Y);
        // Normalizing a vector of zero length gives NaN, so a target at the same spot gets a zero
        // direction.
        var dir = d2.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(d2);
        float last = Planar(start, target);
        while (last > WalkNodeTolerance)
        {
            float dt = Time.deltaTime;
            var p = FigurePosition;
            // Only X and Y move; Z keeps its value.
            SetCharacterPosition(new Vector3(p.X + dir.X * SeatSpeed * dt, p.Y + dir.Y * SeatSpeed * dt, p.Z));
            yield return null;
            float d = Planar(FigurePosition, target);
            // A growing distance means the target has been passed. The comparison is strict, so a
            // frame in which no time passes leaves the distance equal and the glide goes on.
            if (d > last) break;
            last = d;
        }
    }

    /// <summary>A passer-by walks from its sidewalk node to one of the three others, then goes.</summary>
    public IEnumerator PedestrianRoutine(int startNode)
    {
        var director = metagameAnimationManager;
        if (director == null) yield break;
        // Sidewalk nodes are numbered 1 to 4; a passer-by with any other start is removed at once.
        if (startNode < 1 || startNode > 4) { director.DestroyPedestrian(this); yield break; }
        int k = rnd.Next(1, 4);
        // Maps 1 to 3 onto the nodes other than the start. From node 2, a draw of 1 stays 1, 2
        // becomes 3 and 3 becomes 4.
        int target = k < startNode ? k : k + 1;
        yield return Walk(Map, director.SidewalkNode(target));
        director.DestroyPedestrian(this);
    }

    // ---- looks -----------------------------------------------------------------------------------

    public static void AddSkinEntries(Skin? source, Skin destination)
    {
        // A part that one of the skeletons lacks arrives as null and is passed over.
        if (source != null) destination.AddSkin(source);
    }

    /// <summary>Composes a random look from the part skins and tints the slots the colour rules name.</summary>
    public void GenerateSkins(int rndSeed, bool woman)
    {
        // A view that is missing or not valid becomes null here, and the steps below then skip it.
        var front = characterSpineFront?.valid == true ? characterSpineFront : null;
        var back = characterSpineBack?.valid == true ? characterSpineBack : null;
        clientSkinFront = new Skin("ClientSkinFront");
        clientSkinBack = new Skin("ClientSkinBack");
        // Despite its name, rndSeed is the exclusive upper bound of each draw, not a seed. With 1
        // or less each draw is 0 and the first choice is taken everywhere; with 7 the draws are 0
        // to 6, so of five options the first two come up twice as often.
        int Draw() => rnd.Next(0, Math.Max(1, rndSeed));
        void Both(string part)
        {
            AddSkinEntries(front?.SkeletonData?.FindSkin(part), clientSkinFront);
            AddSkinEntries(back?.SkeletonData?.FindSkin(part), clientSkinBack);
        }
        // The draws share one generator, so adding, removing or reordering one changes the looks
        // that come after it.
        bool white = Draw() % 2 == 0;
        string tone = white ? whiteColor : blackColor;
        Both(tone);
        int h = Draw() % 3;
        string head = white ? (h == 0 ? whiteHead1 : h == 1 ? whiteHead2 : whiteHead3) : (h == 0 ? blackHead1 : h == 1 ? blackHead2 : blackHead3);
        // The head goes into the front skin only, unlike the other parts.
        AddSkinEntries(front?.SkeletonData?.FindSkin(head), clientSkinFront);
        string hair = new[] { hair1, hair2, hair3, hair4, hair5 }[Draw() % 5];
        Both(hair);
        string top = new[] { top1, top2, top3, top4, top5 }[Draw() % 5];
        Both(top);
        string jeans = new[] { jeans1, jeans2, jeans3, jeans4, jeans5 }[Draw() % 5];
        Both(jeans);
        string shoes = new[] { shoes1, shoes2, shoes3, shoes4 }[Draw() % 4];
        Both(shoes);
        chosenParts[0] = tone; chosenParts[1] = head; chosenParts[2] = hair; chosenParts[3] = top; chosenParts[4] = jeans; chosenParts[5] = shoes;
        // Returning the slots to their setup pose also resets their colours, so the tints have to
        // come after this step.
        if (front != null) { front.Skeleton.SetSkin(clientSkinFront); front.Skeleton.SetSlotsToSetupPose(); }
        if (back != null) { back.Skeleton.SetSkin(clientSkinBack); back.Skeleton.SetSlotsToSetupPose(); }

        Color Pick(string[] list) => Html(list[Draw() % list.Length]);
        void Tint(SkeletonAnimation? view, Color c, params string[] slots)
        {
            if (view == null) return;
            // Slot names differ between the two views, so each is tinted with its own list; a name
            // the skeleton does not have is skipped.
            foreach (var s in slots) view.Skeleton.FindSlot(s)?.SetColor(c);
        }
        if (woman)
        {
            // Only these two tops are tinted for a woman; the others keep the colours of their
            // skin.
            if (top == top3 || top == top4)
            {
                // The colour is drawn once and used for both views, so the character does not
                // change colour when it turns round.
                var c = Pick(womanShirtColors);
                Tint(front, c, "T-Shirt2", "B_LeftArm", "B_RightArm", "Neck");
                Tint(back, c, "T-Shirt2", "TShirt01/Arm01", "TShirt01/Arm02");
            }
            if (hair == hair1 || hair == hair2 || hair == hair5)
            {
                var c = Pick(womanHairColors1_2_5);
                Tint(front, c, "HairBack", "Head01", "Head03");
                Tint(back, c, "Head01", "Head03");
            }
            else
            {
                // Reached with hair3 and hair4, which have a colour list of their own.
                var c = Pick(womanHairColors3_4);
                Tint(front, c, "Head01", "Head03");
                Tint(back, c, "Head01", "Head03");
            }
        }
        else
        {
            if (jeans == jeans2 || jeans == jeans3)
            {
                var c = Pick(manJeanColors);
                Tint(front, c, "Jeans03/Leg02", "Jeans03/Leg01");
                Tint(back, c, "Jeans03/Leg02", "Jeans03/Leg01");
            }
            // A man's shirt is tinted whatever top was chosen, while trousers and shoes are tinted
            // only for certain skins.
            var shirt = Pick(manShirtColors);
            Tint(front, shirt, "T-Shirt2", "TShirt01/Arm01", "TShirt01/Arm02", "Neck");
            Tint(back, shirt, "T-ShirtBody", "TShirt01/Arm2", "TShirt01/Arm02");
            if (shoes == shoes3)
            {
                var c = Pick(manShoesColors);
                Tint(front, c, "Shoes", "Shoes_Right");
                Tint(back, c, "Shoes", "Shoes_Right", "Talon", "Talon02");
            }
            var hc = Pick(hair == hair1 ? manHairColors1 : manHairColors2_5);
            Tint(front, hc, "Head01");
            Tint(back, hc, "Head01");
        }
    }

    /// <summary>"#rrggbb", opaque; anything else is white.</summary>
    public static Color Html(string text)
    {
        // Each pair of hex digits is shifted out and scaled to 0 to 1: "#0c243b" gives 12, 36 and
        // 59, or about 0.05, 0.14 and 0.23.
        if (text.Length == 7 && text[0] == '#' && int.TryParse(text.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out int v))
            return new Color(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f);
        Log.Error($"Cafe: '{text}' is not a colour; white is used.");
        return Color.white;
    }
}
