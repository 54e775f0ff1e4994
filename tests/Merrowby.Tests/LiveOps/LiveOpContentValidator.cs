/*
 * Reads through a LiveOpContent and gathers a sentence for each rule it breaks, without stopping
 * at the first, so an empty list means the content passed. Validate walks the records for names,
 * stored keys, configuration keys, windows, art and texts; Decorations and Kinds then walk them
 * again for what depends on the kind of event. The methods share one problems list, and messages
 * name the record or its art so that the file can be found. Pictures and cards are looked up in
 * registries, so the second walk's methods fill those before asking. The tests match parts of
 * these messages, so a change of wording must be made in both places.
 */
namespace Merrowby.Tests.LiveOps;

/// <summary>Refuses live-event content that would switch an event off silently, share its state with another or
/// show a broken panel.</summary>
public static class LiveOpContentValidator
{
    /// <summary>
    /// Event names held as constants. Each must have a record whose name matches exactly, case
    /// included; Validate reports the absent ones.
    /// </summary>
    static readonly string[] FixedNames =
    {
        ConstantStrings.BoosterOpenBarStreakLiveOpName, ConstantStrings.WeekendOfferLiveOpName, ConstantStrings.OldChristmasOfferLiveOpName,
        ConstantStrings.NiceToMeetYouOfferLiveOpName, ConstantStrings.GenericSalesLiveOpName, ConstantStrings.FirstPurchaseBoostRewardLiveOpName,
        ConstantStrings.DownloadQuenfieldRewardLiveOpName,
    };

    /// <summary>
    /// Fixed days for resolving relative dates, so the result does not depend on when the tests
    /// run. They differ, so a date counted from the install and one counted from today do not
    /// resolve alike.
    /// </summary>
    static readonly DateTime Install = new(2024, 3, 4), Today = new(2024, 6, 10);

    public static List<string> Validate(LiveOpContent c)
    {
        var problems = new List<string>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Maps a stored key to the "record.field" that claimed it first. One map serves all the
        // preference fields, so a clash is found between two records and also between two fields
        // of one record.
        var prefOwners = new Dictionary<string, string>(StringComparer.Ordinal);
        var levelKeys = new Dictionary<string, string>(StringComparer.Ordinal);
        // Keeps the first default seen for a configuration key and the record that gave it, which
        // lets a later disagreement name both sides.
        var sharedDefaults = new Dictionary<string, (string value, string owner)>(StringComparer.Ordinal);

        foreach (var i in c.infos)
        {
            string n = i.liveOpName;
            // A nameless record is not entered in the set, and its other checks still run, with
            // messages that start with an empty name.
            if (n.Length == 0) problems.Add("a record has no name");
            else if (!names.Add(n)) problems.Add($"{n}: the name is used twice");
            if (!Enum.IsDefined(i.liveOpType)) problems.Add($"{n}: unknown kind {(int)i.liveOpType}");

            // The required flag matters only for an empty key. A key that is filled in must be
            // unique even where the field is optional for that kind, because two owners of one key
            // would overwrite each other's state.
            void Pref(string field, string key, bool required)
            {
                if (key.Length == 0) { if (required) problems.Add($"{n}: {field} is empty"); return; }
                if (prefOwners.TryGetValue(key, out var other)) problems.Add($"{n}: {field} \"{key}\" is also used by {other}");
                else prefOwners[key] = $"{n}.{field}";
            }
            Pref(nameof(i.playerPrefActivationTime), i.playerPrefActivationTime, true);
            Pref(nameof(i.playerPrefActiveInLastSession), i.playerPrefActiveInLastSession, true);
            // From here the need for a key follows the record: a panel needs its shown flag, an
            // offer its purchase, a reward its two reward keys and a roadmap its state and end
            // date.
            Pref(nameof(i.playerPrefPanelShown), i.playerPrefPanelShown, i.hasPanel);
            Pref(nameof(i.playerPrefPurchased), i.playerPrefPurchased, i.liveOpType == LiveOpType.Offer);
            Pref(nameof(i.playerPrefRewardPending), i.playerPrefRewardPending, i.liveOpType == LiveOpType.Reward);
            Pref(nameof(i.playerPrefRewardReceived), i.playerPrefRewardReceived, i.liveOpType == LiveOpType.Reward);
            Pref(nameof(i.playerPrefRoadmapState), i.playerPrefRoadmapState, i.liveOpType == LiveOpType.Roadmap);
            Pref(nameof(i.playerPrefStoredEndDate), i.playerPrefStoredEndDate, i.liveOpType == LiveOpType.Roadmap);
            Pref(nameof(i.playerPrefDecorationCanBePlaced), i.playerPrefDecorationCanBePlaced, false);

            // Stricter than the date keys below: a second use of a level key is refused even when
            // the defaults agree, so that every event keeps a level gate of its own.
            if (i.levelRequiredKey.Length == 0) problems.Add($"{n}: levelRequiredKey is empty");
            else if (levelKeys.TryGetValue(i.levelRequiredKey, out var owner)) problems.Add($"{n}: levelRequiredKey \"{i.levelRequiredKey}\" is also {owner}'s");
            else levelKeys[i.levelRequiredKey] = n;

            // Events may share a date or weekday key if they give the same default. The first
            // registration wins in the game, so a different second default would be ignored
            // without a word: with "pass_end" at 34 days, another record's 23 would never apply.
            void Shared(string key, string value)
            {
                if (key.Length == 0) return;
                if (sharedDefaults.TryGetValue(key, out var seen) && seen.value != value)
                    problems.Add($"{n}: default of \"{key}\" is \"{value}\" but {seen.owner} registers \"{seen.value}\"");
                else sharedDefaults.TryAdd(key, (value, n));
            }
            Shared(i.startDateKey, i.startDateDefault);
            Shared(i.endDateKey, i.endDateDefault);
            Shared(i.daysActiveKey, i.daysActiveDefault);

            // Streak events are not held to the window rules; a streak record without any window
            // shape or end date passes.
            if (i.liveOpType != LiveOpType.Streak) Window(i, problems);
            Art(c, i, problems);
            foreach (var (field, term) in new[] { ("title", i.titleLocalizationKey), ("subtitle", i.beneathTitleLocalizationKey), ("description", i.descriptionLocalizationKey) })
            {
                // A subtitle may be left out, while an empty title or description is a problem.
                // Either way there is nothing to look up, so the loop moves on.
                if (term.Length == 0) { if (field != "subtitle") problems.Add($"{n}: no {field} term"); continue; }
                // Every language table is searched, and a text of nothing but spaces counts as
                // missing.
                foreach (var (lang, table) in c.texts)
                    if (!table.TryGetValue(term, out var t) || string.IsNullOrWhiteSpace(t)) problems.Add($"{n}: {field} term \"{term}\" is missing in {lang}.json");
            }
        }
        // Must follow the loop, since the set of names is complete only then.
        foreach (var f in FixedNames) if (!names.Contains(f)) problems.Add($"the event \"{f}\" has no record");
        Decorations(c, problems);
        Kinds(c, problems);
        return problems;
    }

    static void Window(LiveOpInfo i, List<string> problems)
    {
        string n = i.liveOpName;
        // Counts how many window shapes the record chooses; at most one is allowed. Always
        // together with afterLevel gives 2 and is refused. The weekday shape is recognised by its
        // key, so a default list without a key does not count.
        int shapes = (i.always ? 1 : 0) + (i.inWeekends ? 1 : 0) + (i.inLongWeekends ? 1 : 0) + (i.afterLevel ? 1 : 0) + (i.daysActiveKey.Length > 0 ? 1 : 0);
        if (shapes > 1) problems.Add($"{n}: more than one window shape");
        if (i.afterLevel && i.nDaysActive <= 0) problems.Add($"{n}: an after-level window needs nDaysActive above 0");
        // A throwaway timer event around an empty record lends its weekday parser, so the content
        // is judged by the code that will read it and not by a second copy of the rule.
        if (i.daysActiveKey.Length > 0 && !new LiveOpWithTimer(new LiveOpInfo()).ParseDaysWeekActive(i.daysActiveDefault))
            problems.Add($"{n}: weekday list \"{i.daysActiveDefault}\" is not weekday numbers 0-6");
        // With no shape, the end date is what makes a window. A start date alone does not satisfy
        // this.
        if (shapes == 0 && i.endDateKey.Length == 0) problems.Add($"{n}: no window shape and no end date, so it never runs");
        foreach (var (field, key, text) in new[] { ("start", i.startDateKey, i.startDateDefault), ("end", i.endDateKey, i.endDateDefault) })
        {
            // A default without a key is not examined.
            if (key.Length == 0) continue;
            if (!DatesManager.TryResolveRelativeDate(text, Install, Today, out var comma) || !DatesManager.TryGetDateTimeFromString(comma, out _))
                problems.Add($"{n}: {field} date \"{text}\" does not read");
        }
        // Their end date is their identity: an end that moves every day would start a new season daily.
        if (i.liveOpType is LiveOpType.CoffeePass or LiveOpType.Roadmap && i.endDateDefault.TrimStart().StartsWith("@today", StringComparison.Ordinal))
            problems.Add($"{n}: the end date may not be relative to today");
    }

    static void Art(LiveOpContent c, LiveOpInfo i, List<string> problems)
    {
        string n = i.liveOpName;
        // Without an art record there is nothing more to inspect, so this one message stands for
        // all the checks below.
        if (!c.art.TryGetValue(i.liveOpArtLocation, out var a) || a == null) { problems.Add($"{n}: no art record at \"{i.liveOpArtLocation}\""); return; }
        // An empty name passes IsKnownArt, which lets a panel leave out a decoration; the shipped
        // art does so and is accepted.
        foreach (var (field, name) in new[]
                 {
                     ("popUp", a.popUp), ("closeButton", a.closeButton), ("header", a.header), ("topLeftDeco", a.topLeftDeco), ("topRightDeco", a.topRightDeco),
                     ("bottomRightDeco", a.bottomRightDeco), ("bottomLeftDeco", a.bottomLeftDeco), ("topDeco", a.topDeco), ("bottomDeco", a.bottomDeco),
                     ("miniPopUp", a.miniPopUp), ("discount", a.discount),
                 })
            if (!LiveOpArt.IsKnownArt(name)) problems.Add($"{n}: art {field} \"{name}\" is not drawn by the game");
        // Since empty names pass the loop above, the two pieces a panel cannot do without are
        // checked for presence here.
        if (a.popUp.Length == 0 || a.closeButton.Length == 0) problems.Add($"{n}: the panel needs a background and a close button");
        // Fixed colours and the gradient's varying number of entries go into one list, so they
        // share one check and one message. An empty colour is tested like any other here, unlike
        // the optional streak colours.
        var colours = new List<(string, string)> { ("popUpColor", a.popUpColor), ("headerColor", a.headerColor), ("descriptionColor", a.descriptionColor),
            ("titleUnderlayColor", a.titleUnderlayColor), ("beneathTitleOutlineColor", a.beneathTitleOutlineColor),
            ("closeButtonColor", a.closeButtonColor), ("buttonColor", a.buttonColor) };
        foreach (var g in a.titleColorGradient) colours.Add(("titleColorGradient", g));
        foreach (var (field, text) in colours) if (!LiveOpArt.TryColor(text, out _)) problems.Add($"{n}: colour {field} \"{text}\" does not read");
        if (a.titleColorGradient.Count < 2) problems.Add($"{n}: the title gradient needs two colours or more");
    }

    /// <summary>A decoration event whose count, slots, gifts, pictures or names do not hold together, and a default
    /// set that leaves a slot empty.</summary>
    static void Decorations(LiveOpContent c, List<string> problems)
    {
        // Both calls must come before the first Drawn, or pictures that the game does draw would
        // be reported as unknown.
        DecorationArt.RegisterAll();
        DecorationTokensStatusBar.RegisterArt();
        bool Drawn(string sprite) => Merrowby.Platform.Drawing.ArtCatalogue.Has(sprite);
        // An empty term is looked up like any other and so reported as missing. The helper of the
        // same name in Kinds skips empty terms instead.
        void Term(string n, string what, string term)
        {
            foreach (var (lang, table) in c.texts)
                if (!table.TryGetValue(term, out var t) || string.IsNullOrWhiteSpace(t)) problems.Add($"{n}: {what} term \"{term}\" is missing in {lang}.json");
        }
        foreach (var i in c.infos.Where(i => i.liveOpType == LiveOpType.Decoration))
        {
            string n = i.liveOpName;
            var decos = i.decorationInfo.decorations;
            // The stated number must equal the list's length, and a matching 0 and 0 is refused as
            // well.
            if (decos.Count == 0 || i.numberOfDecorations != decos.Count)
                problems.Add($"{n}: numberOfDecorations is {i.numberOfDecorations} but the event has {decos.Count} decorations");
            var slots = new HashSet<DecoratedObjectType>();
            foreach (var d in decos)
            {
                // An undefined slot is reported and kept out of the set, so it is not also called
                // a duplicate.
                if (!Enum.IsDefined(d.decoratedObjectType)) problems.Add($"{n}: unknown slot {(int)d.decoratedObjectType}");
                else if (!slots.Add(d.decoratedObjectType)) problems.Add($"{n}: two decorations for {d.decoratedObjectType}");
                if (d.tokensNeeded <= 0) problems.Add($"{n}: {d.analyticsName} costs {d.tokensNeeded} tokens");
                if (!Drawn(d.thumbnail)) problems.Add($"{n}: thumbnail \"{d.thumbnail}\" is not drawn by the game");
                // Sprites from the three placement lists are joined, so a missing picture is found
                // wherever the decoration lays it.
                foreach (var sprite in d.decorationSpriteInfos.Select(x => x.sprite).Concat(d.decorationFloorInfos.Select(x => x.sprite)).Concat(d.decorationWallInfos.Select(x => x.sprite)))
                    if (!Drawn(sprite)) problems.Add($"{n}: {d.analyticsName} lays \"{sprite}\", which is not drawn by the game");
                Term(n, "decoration name", d.decorationNameLocKey);
            }
            var counts = new HashSet<int>();
            foreach (var r in i.rewards)
            {
                // A gift is tied to how many decorations are placed, so it must lie from 1 to the
                // number the event has: with 5 decorations, a gift at 6 could not be reached. Two
                // gifts at one count are refused, but counts without a gift are fine.
                if (r.nDecorations < 1 || r.nDecorations > decos.Count) problems.Add($"{n}: a gift at {r.nDecorations} decorations of {decos.Count}");
                else if (!counts.Add(r.nDecorations)) problems.Add($"{n}: two gifts at {r.nDecorations} decorations");
                if (!r.deal.isDecorationReward) problems.Add($"{n}: the gift at {r.nDecorations} is not marked isDecorationReward");
                if (r.deal.packInfo.Length > 0) Term(n, "gift", r.deal.packInfo);
            }
            // The three difficulties are checked together and give one message, whichever of them
            // pays nothing.
            if (i.levelTokens <= 0 || i.hardLevelTokens <= 0 || i.superHardLevelTokens <= 0) problems.Add($"{n}: a won level must pay tokens");
            if (i.tokenName.Length == 0) problems.Add($"{n}: no tokenName");
            if (i.tokenSprite.Length > 0 && !Drawn(i.tokenSprite)) problems.Add($"{n}: tokenSprite \"{i.tokenSprite}\" is not drawn by the game");
        }
        // Read from the content folder and not from the argument, so edits a test makes to its
        // LiveOpContent do not reach it. If it cannot be loaded, the null test reports every slot
        // and the count is never tried.
        var defaults = AssetLoader.LoadDefaultDecorationInfo();
        foreach (var slot in Enum.GetValues<DecoratedObjectType>())
            if (defaults == null || defaults.decorations.Count(d => d.decoratedObjectType == slot) != 1)
                problems.Add($"the default decorations need exactly one for {slot}");
    }

    /// <summary>Each kind's own fields: the pass ladder, the streak's per-state lists, the offers' and rewards' deals,
    /// the roadmap's steps, and every deal picture and name they show.</summary>
    static void Kinds(LiveOpContent c, List<string> problems)
    {
        // The pictures, and the card that Register adds, must be known before the lookups below.
        // Drawn and Templates.IsRegistered ask what has been registered, not what files exist.
        BankArt.RegisterAll();
        StreakArt.RegisterAll();
        CoffeePassPanelTemplate.Register();
        bool Drawn(string sprite) => Merrowby.Platform.Drawing.ArtCatalogue.Has(sprite);
        // Skips an empty term, because a deal may have no name or info text of its own.
        void Term(string where, string term)
        {
            if (term.Length == 0) return;
            foreach (var (lang, table) in c.texts)
                if (!table.TryGetValue(term, out var t) || string.IsNullOrWhiteSpace(t)) problems.Add($"{where} term \"{term}\" is missing in {lang}.json");
        }
        // A pass level may lack its standard or paid reward, so null is accepted and nothing is
        // reported.
        void Deal(string where, Deal? d)
        {
            if (d == null) return;
            Term($"{where} packName", d.packName);
            Term($"{where} packInfo", d.packInfo);
            if (d.thumbnail.Length > 0 && !Drawn(d.thumbnail)) problems.Add($"{where} thumbnail \"{d.thumbnail}\" is not drawn by the game");
        }

        foreach (var i in c.infos)
        {
            string n = i.liveOpName;
            for (int k = 0; k < i.deals.Count; k++) Deal($"{n}: deals[{k}]", i.deals[k].deal);
            // The decoration gifts' infos are checked with the decorations.
            foreach (var r in i.rewards) Deal($"{n}: the gift at {r.nDecorations}", new Deal { packName = r.deal.packName, thumbnail = r.deal.thumbnail });
            // The result may be null. That fault has already been reported by Art, and Streak
            // copes with it.
            c.art.TryGetValue(i.liveOpArtLocation, out var art);
            // Sales and Decoration have no case: their deals and gifts are checked above, and
            // decorations have their own method.
            switch (i.liveOpType)
            {
                case LiveOpType.CoffeePass:
                    // The position matters as well as the offer type: a pass deal further down the
                    // list does not satisfy this.
                    if (i.deals.Count == 0 || i.deals[0].offerType != OfferType.CoffeePass) problems.Add($"{n}: deals[0] must be the pass, of offer type CoffeePass");
                    if (i.coffeePassRewards.Count == 0) problems.Add($"{n}: no pass levels");
                    for (int k = 0; k < i.coffeePassRewards.Count; k++)
                    {
                        var r = i.coffeePassRewards[k];
                        // A zero need past level 0 leaves the token bar without a width.
                        if (k > 0 && r.tokensNeeded <= 0) problems.Add($"{n}: level {k} needs {r.tokensNeeded} tokens");
                        Deal($"{n}: level {k} standardReward", r.standardReward);
                        Deal($"{n}: level {k} paidReward", r.paidReward);
                    }
                    // An empty address is accepted; one that is filled in must match a registered
                    // card exactly, so a single extra letter is caught.
                    foreach (var (field, address) in new[] { ("coffeePassRewardBoxLocation", i.coffeePassRewardBoxLocation),
                                 ("buyCoffeePassPanelLocation", i.buyCoffeePassPanelLocation), ("coffeePassInformationPanelLocation", i.coffeePassInformationPanelLocation) })
                        if (address.Length > 0 && !Merrowby.Platform.Content.Templates.IsRegistered(address)) problems.Add($"{n}: {field} \"{address}\" is not a card the game builds");
                    break;
                case LiveOpType.Streak:
                    Streak(i, art, problems, Drawn, Term);
                    break;
                case LiveOpType.Offer:
                    if (!i.deals.Any(d => d.offerType == OfferType.Offer)) problems.Add($"{n}: no deal of offer type Offer, so the card has nothing to sell");
                    break;
                case LiveOpType.Reward:
                    if (!i.deals.Any(d => d.offerType == OfferType.Reward)) problems.Add($"{n}: no deal of offer type Reward, so there is no gift to give");
                    break;
                case LiveOpType.Roadmap:
                    Roadmap(i, problems);
                    break;
            }
        }
    }

    /// <summary>
    /// Checks that the lists indexed by streak state have the right lengths. The first state has no
    /// gift, so nStates 4 needs 3 gifts, tiers, texts and containers, but 4 pointer positions.
    /// </summary>
    static void Streak(LiveOpInfo i, LiveOpArt? art, List<string> problems, Func<string, bool> drawn, Action<string, string> term)
    {
        string n = i.liveOpName;
        // Returns at once, because the wanted lengths below are derived from nStates and would
        // only add misleading messages.
        if (i.nStates < 2) { problems.Add($"{n}: nStates is {i.nStates}, so there is no gift state"); return; }
        int gifts = i.nStates - 1;
        void Count(string file, string field, int count, int wanted)
        {
            if (count != wanted) problems.Add($"{file}: {field} has {count} entries but nStates {i.nStates} needs {wanted}");
        }
        Count(n, "giftPerStatus", i.giftPerStatus.Count, gifts);
        Count(n, "levelTiers", i.levelTiers.Count, gifts);
        Count(n, "locKeyAvailableTexts", i.locKeyAvailableTexts.Count, gifts);
        Count(n, "paramAvailableTexts", i.paramAvailableTexts.Count, gifts);
        // Tiers must rise strictly. The loop starts at the second entry and reports it counting
        // from 1, so equal values at indexes 1 and 2 are a fault at tier 3.
        for (int k = 1; k < i.levelTiers.Count; k++)
            if (i.levelTiers[k] <= i.levelTiers[k - 1]) problems.Add($"{n}: levelTiers are not ascending at tier {k + 1} ({i.levelTiers[k - 1]} then {i.levelTiers[k]})");
        for (int k = 0; k < i.giftPerStatus.Count; k++)
        {
            var g = i.giftPerStatus[k];
            // Index k belongs to state k + 1, since the state without a gift comes first.
            if (g.triggerType == TriggerType.NONE || !Enum.IsDefined(g.triggerType)) problems.Add($"{n}: the gift of state {k + 1} places no special piece");
            if (!drawn(g.giftSprite)) problems.Add($"{n}: the gift of state {k + 1} shows \"{g.giftSprite}\", which is not drawn by the game");
        }
        for (int k = 0; k < i.locKeyAvailableTexts.Count; k++) term($"{n}: tier {k + 1} available", i.locKeyAvailableTexts[k]);
        // The two lists may differ in length, which Count has already reported; the smaller length
        // keeps the index inside both.
        for (int k = 0; k < Math.Min(i.locKeyAvailableTexts.Count, i.paramAvailableTexts.Count); k++)
            if (i.paramAvailableTexts[k].Length == 0) problems.Add($"{n}: tier {k + 1} has no parameter for its level");
        if (i.nHoursToWait <= 0) problems.Add($"{n}: nHoursToWait must be above 0");
        if (i.coinsToActive <= 0) problems.Add($"{n}: coinsToActive must be above 0");

        if (art == null) return;
        // From here messages start with the art's location in place of the event's name, because
        // that is the record to correct.
        string a = i.liveOpArtLocation;
        Count(a, "containerSpritePerStatus", art.containerSpritePerStatus.Count, gifts);
        Count(a, "bnContainerSpritePerStatus", art.bnContainerSpritePerStatus.Count, gifts);
        Count(a, "pointerPositions", art.pointerPositions.Count, i.nStates);
        // The two sprite lists and the single icon are joined into one sequence of field and name,
        // so the message can say which field is wrong. Empty sprites are let through.
        foreach (var (field, sprite) in art.containerSpritePerStatus.Select(s => ("containerSpritePerStatus", s))
                     .Concat(art.bnContainerSpritePerStatus.Select(s => ("bnContainerSpritePerStatus", s))).Append(("prelevelIcon", art.prelevelIcon)))
            if (sprite.Length > 0 && !drawn(sprite)) problems.Add($"{a}: {field} \"{sprite}\" is not drawn by the game");
        foreach (var (field, name) in new[] { ("bnPopUp", art.bnPopUp), ("bnCloseButton", art.bnCloseButton) })
            if (!LiveOpArt.IsKnownArt(name)) problems.Add($"{a}: {field} \"{name}\" is not drawn by the game");
        // These colours are optional: an empty text is skipped and only one that is filled in must
        // read.
        foreach (var (field, text) in new[] { ("colorReflection", art.colorReflection), ("bnReflection", art.bnReflection),
                     ("bnPopUpColor", art.bnPopUpColor), ("bnCloseButtonColor", art.bnCloseButtonColor) })
            if (text.Length > 0 && !LiveOpArt.TryColor(text, out _)) problems.Add($"{a}: colour {field} \"{text}\" does not read");
    }

    /// <summary>One deal per step, in the step's own offer type and level. The ladder's length is its nLevels where
    /// the record has that field, else the highest step authored.</summary>
    static void Roadmap(LiveOpInfo i, List<string> problems)
    {
        string n = i.liveOpName;
        // The range pattern and the arithmetic below depend on Roadmap1 to Roadmap4 being
        // consecutive values in OfferType.
        var steps = i.deals.Where(d => d.offerType is >= OfferType.Roadmap1 and <= OfferType.Roadmap4).ToList();
        // Subtracting enum values gives a number: Roadmap3 - Roadmap1 + 1 = 3. With no step deals
        // the length is 0, and Max is not called on an empty list, where it would throw.
        int length = steps.Count == 0 ? 0 : steps.Max(d => d.offerType - OfferType.Roadmap1 + 1);
        // The field is looked up by name at run time, so this builds whether or not LiveOpInfo has
        // it. A missing field gives null, which is not an int, and the block is skipped.
        if (typeof(LiveOpInfo).GetField("nLevels")?.GetValue(i) is int authored)
        {
            if (authored is < 1 or > 4) problems.Add($"{n}: nLevels is {authored}, the ladder has steps 1 to 4");
            else length = Math.Max(length, authored);
        }
        for (int step = 1; step <= length; step++)
        {
            var type = OfferType.Roadmap1 + (step - 1);
            var mine = steps.Where(d => d.offerType == type).ToList();
            // With none or several deals there is no single one to examine, so the level and mark
            // checks are skipped for this step.
            if (mine.Count != 1) { problems.Add($"{n}: {mine.Count} deals of step type {type}, one is needed"); continue; }
            var d = mine[0].deal;
            if (d.roadmapLevel != step) problems.Add($"{n}: the {type} deal has roadmapLevel {d.roadmapLevel}");
            if (!d.isRoadmapDeal) problems.Add($"{n}: the {type} deal is not marked isRoadmapDeal, so claiming it would not advance the ladder");
        }
    }
}
