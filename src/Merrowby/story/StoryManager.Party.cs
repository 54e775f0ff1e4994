/*
 * Stages two cafe scenes as routines that place the characters, speak a fixed order of lines and
 * then raise the ending event the story step waits for. EnjoyZorirParty and GreetViewers stop
 * their own earlier routine before starting a new one, and a stopped run raises nothing. Both take
 * the cafe from Director; without one they wait a frame and raise the ending, so the story moves
 * on. The greeting keeps three lists under one index (viewer, walk, arrival flag): the walks set
 * the flags, AllViewersSettled polls them, and Viewer reads them to decide who may speak.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Metagame;

// Zorir's party in zone 4 and the greeting of the cinema viewers in zone 8. A speaker who is missing (no Zorir,
// a viewer gone) has its lines skipped; walks and talks are bounded, so the scene always ends.
public partial class StoryManager
{
    public const int PartyZone = 4, CinemaZone = 8;

    /// <summary>
    /// Turns true when the wait for the walks is over, also when the time limit ended it, so it
    /// does not prove that a given viewer arrived; greetArrived tells that.
    /// </summary>
    public bool allViewersInPosition;
    /// <summary>Everyone the party created, in creation order: the four named guests, then the crowd.</summary>
    public readonly List<AnimatedCharacter> partyGuests = new();
    /// <summary>
    /// A copy of the director's viewers for this run, so index i keeps meaning the same viewer in
    /// this list, in greetWalks and in greetArrived for the whole scene.
    /// </summary>
    readonly List<AnimatedCharacter> greetViewers = new();
    /// <summary>
    /// An entry is null for a viewer that was gone or had no conversation point at the start; such
    /// a viewer counts as settled without having arrived.
    /// </summary>
    readonly List<Routine?> greetWalks = new();
    readonly List<bool> greetArrived = new();

    /// <summary>
    /// Null without a cafe or a navigation map. k must lie inside the CafeNodes.Party table, as it
    /// is not checked here.
    /// </summary>
    Node? PartyNode(int k)
    {
        var n = CafeNodes.Party[k];
        return Director?.navMap?.NodeAt(n.zone, n.floor, n.i, n.j);
    }

    Routine? partyRoutine, greetRoutine;

    public virtual void EnjoyZorirParty()
    {
        partyRoutine?.Stop();
        partyRoutine = StartRoutine(EnjoyZorirPartyRoutine());
    }

    /// <summary>A party guest at its node, in the front idle pose and facing as asked.</summary>
    AnimatedCharacter Guest(MetagameAnimationManager d, ref int seed, int node, CharacterOrientation facing)
    {
        // Adds 10 to 99, so seeds rise from guest to guest and no two guests share one: from 500,
        // steps of 37 and 12 give 537 and 549. The seed is passed by reference to carry the sum on
        // to the next guest.
        seed += sceneRandom.Next(10, 100);
        var c = d.InstantiateClient(seed, PartyNode(node));
        c.ToIdlePosition(false);
        c.SetCharacterOrientationByEnum(facing);
        partyGuests.Add(c);
        return c;
    }

    IEnumerator EnjoyZorirPartyRoutine()
    {
        var d = Director;
        partyGuests.Clear();
        // The frame's wait below keeps the ending out of the call that started the scene; the
        // event is still raised, or the story step would go on waiting for it.
        if (d == null)
        {
            Log.Error("Stories: the party has no cafe to happen in; it is skipped.");
            yield return null;
            OnZorirPartyEnded?.Invoke();
            yield break;
        }
        uiManager?.HideAllUI(true);
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Music_Character);
        int seed = sceneRandom.Next(100, 10000);
        // The dark layer runs alongside the staging and the talk, and is waited for after the last
        // line. It is null when there is no UI, which Bounded treats as already ended.
        Routine? dark = uiManager != null && uiManager.IsAlive ? uiManager.StartRoutine(uiManager.ShowDarkLayerAllScreen(1f, false)) : null;
        // The cafe's clients are cleared before the first Guest call, so the party's own guests
        // are made after the clearing.
        d.DestroyAllClients();
        if (Ziza is { } ziza)
        {
            d.PutCharacterInNode(ziza, PartyNode(0), true);
            ziza.SetCharacterOrientationByEnum(CharacterOrientation.FrontRight);
            ziza.ToIdlePosition(false);
            ziza.SetCanIdle(false);
        }
        var clientZiza = Guest(d, ref seed, 1, CharacterOrientation.FrontLeft);
        var zorir = Zorir;
        if (zorir != null)
        {
            d.PutCharacterInNode(zorir, PartyNode(2), true);
            zorir.SetCharacterOrientationByEnum(CharacterOrientation.FrontRight);
            zorir.ToIdlePosition(false);
            d.SetCanIdleZorir(false);
        }
        var clientZorir = Guest(d, ref seed, 3, CharacterOrientation.FrontLeft);
        var client1 = Guest(d, ref seed, 4, CharacterOrientation.FrontRight);
        var client2 = Guest(d, ref seed, 5, CharacterOrientation.FrontLeft);
        // At this point the list holds just the four named guests, the ones with lines, so they
        // get balloons here; the crowd is added below and gets none. Moving this loop down would
        // give balloons to everyone.
        for (int k = 0; k < partyGuests.Count; k++) CharacterFactory.GiveBalloon(partyGuests[k]);
        for (int k = 6; k < CafeNodes.Party.Length; k++)
            Guest(d, ref seed, k, (k - 6) % 2 == 0 ? CharacterOrientation.FrontRight : CharacterOrientation.FrontLeft);
        // Runs after the last guest is placed, so the whole party is there when the floors are
        // updated.
        d.UpdateAllCharactersFloors(tasksManager?.ZoneManager(PartyZone));
        PanCamera(partyConversation1, "first party point");

        yield return Say(clientZiza, "Stories_Zone4/Story56_1");
        // Ziza is looked up again for her line, not kept from the staging: if she has gone since,
        // the property gives null and Say skips the line.
        yield return Say(Ziza, "Stories_Zone4/Story56_2");
        PanCamera(partyConversation2, "second party point");
        yield return Say(clientZorir, "Stories_Zone4/Story56_3");
        if (Zorir is { } z)
        {
            yield return Say(z, "Stories_Zone4/Story56_4");
            yield return Say(z, "Stories_Zone4/Story56_5");
        }
        PanCamera(partyConversation3, "third party point");
        yield return Say(client1, "Stories_Zone4/Story56_6");
        yield return Say(client2, "Stories_Zone4/Story56_7");
        yield return Bounded(dark, "the dark layer");

        // The idle loop is started on the guest itself, so stopping partyRoutine later does not
        // stop it.
        foreach (var g in partyGuests)
            if (g.IsAlive && g.gameObject.activeInHierarchy) g.StartRoutine(g.ClientRandomizedRoutine());
        SoundManager.Instance?.PostEvent(SOUND_EVENT.Music_Home);
        OnZorirPartyEnded?.Invoke();
    }

    public virtual void GreetViewers()
    {
        greetRoutine?.Stop();
        greetRoutine = StartRoutine(GreetViewersRoutine());
    }

    IEnumerator GreetViewersRoutine()
    {
        // One run's arrivals are never read by the next.
        allViewersInPosition = false;
        greetViewers.Clear();
        greetWalks.Clear();
        greetArrived.Clear();
        var d = Director;
        if (d == null)
        {
            Log.Error("Stories: the greeting has no cafe to happen in; it is skipped.");
            yield return null;
            OnGreetViewersEnded?.Invoke();
            yield break;
        }
        // Viewers already seated are used as they are; new ones are made just for an empty cinema.
        if (d.cinemaViewers.Count == 0) d.CreateSatViewers();
        uiManager?.HideAllUI(true);
        Ziza?.SetCanIdle(false);
        d.SetCanIdleZorir(false);
        greetViewers.AddRange(d.cinemaViewers);
        foreach (var v in greetViewers) CharacterFactory.GiveBalloon(v);
        // The script has lines for viewers 0 to 3. With five viewers and three points, viewers 3
        // and 4 get no walk and no arrival flag, so Viewer(3) is null and its line is skipped.
        if (greetViewers.Count < 4 || greetViewersConversations.Count < greetViewers.Count)
            Log.Warning($"Stories: the greeting has {greetViewers.Count} viewers and {greetViewersConversations.Count} points for four; the lines of those missing are skipped.");
        for (int i = 0; i < greetViewers.Count; i++)
        {
            var v = greetViewers[i];
            greetArrived.Add(false);
            // The arrival flag is added before the walk starts, because the walk writes to that
            // index when it ends.
            greetWalks.Add(v.IsAlive && i < greetViewersConversations.Count ? v.StartRoutine(GreetViewerClientRoutine(v, i)) : null);
        }
        float start = Time.time;
        while (!AllViewersSettled())
        {
            // Walks still under way are not stopped here. A viewer who arrives late can still
            // speak, since its flag is read when its line comes up.
            if (Time.time - start > sceneWaitLimit)
            {
                Log.Error($"Stories: the viewers did not reach their places within {sceneWaitLimit} s; the greeting goes on.");
                break;
            }
            yield return null;
        }
        allViewersInPosition = true;
        yield return Yielders.WaitFor(3f);

        yield return Say(Ziza, "Stories_Zone8/Story83_1");
        yield return Say(Viewer(0), "Stories_Zone8/Story83_2");
        yield return Say(Zorir, "Stories_Zone8/Story83_3");
        yield return Say(Viewer(1), "Stories_Zone8/Story83_4");
        yield return Say(Viewer(2), "Stories_Zone8/Story83_5");
        yield return Say(Ziza, "Stories_Zone8/Story83_6");
        yield return Say(Zorir, "Stories_Zone8/Story83_7");
        yield return Say(Viewer(3), "Stories_Zone8/Story83_8");

        foreach (var v in greetViewers)
            if (v.IsAlive && v.gameObject.activeInHierarchy) v.StartRoutine(v.ClientRandomizedRoutine());
        OnGreetViewersEnded?.Invoke();
    }

    /// <summary>A viewer who is there and reached its point; one that never arrived says nothing.</summary>
    AnimatedCharacter? Viewer(int i) =>
        i < greetViewers.Count && greetArrived[i] && greetViewers[i].IsAlive ? greetViewers[i] : null;

    /// <summary>
    /// A viewer is settled once it has arrived, is gone, or has no walk running. The last case
    /// matters when a walk was null or ended early: without it the scene would wait out the full
    /// limit for someone who will not come.
    /// </summary>
    bool AllViewersSettled()
    {
        for (int i = 0; i < greetViewers.Count; i++)
            if (!greetArrived[i] && greetViewers[i].IsAlive && greetWalks[i] is { IsRunning: true }) return false;
        return true;
    }

    public IEnumerator GreetViewerClientRoutine(AnimatedCharacter ac, int i)
    {
        var p = ac.transform.position;
        ac.transform.position = new Vector3(0, 0, p.Z);
        if (ac.sorter != null) ac.sorter.stopUpdating = false;
        var d = Director;
        var point = i < greetViewersConversations.Count ? greetViewersConversations[i] : null;
        // Without a live point or a node near it there is no walk, but the viewer still turns and
        // is marked as arrived below, so its line is spoken.
        var node = d != null && point != null && point.gameObject.IsAlive ? d.GetNodeFromPos(new Vector2(point.position.X, point.position.Y), CinemaZone) : null;
        if (node == null) Log.Warning($"Stories: viewer {i} has no walk node to greet from; it greets from its seat.");
        else yield return ac.Walk(d!.navMap, node, false);
        ac.SetCharacterOrientationByEnum(CharacterOrientation.FrontRight);
        // Set after the walk, as this is what lets the viewer speak. The range check covers a call
        // with an index that has no entry in the list.
        if (i < greetArrived.Count) greetArrived[i] = true;
    }
}
