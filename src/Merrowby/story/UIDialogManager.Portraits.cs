using Merrowby.Platform;

// Portrait art is asked for per story; each request is counted on its own, so a load that never
// arrives or fails cannot leave a later story waiting.
public partial class UIDialogManager
{
    /// <summary>Loads one portrait's art and reports whether it arrived; the procedural art arrives at once.</summary>
    public Action<Character, Action<bool>> portraitLoader = static (_, done) => done(true);
    public const int FriendPreloadLevel = 100;

    void InitPortraitSlots()
    {
        if ((ProgressManager.manager?.currentLevel ?? 0) >= FriendPreloadLevel)
            portraitLoader(Character.Friend, ok => { if (ok) Portrait(Character.Friend)?.Show(CharacterEmotion.Neutral); });
    }

    public void LoadCharactersSprites(List<Character> list, Action callback)
    {
        int total = list.Count, loaded = 0;
        bool called = false;
        void Done()
        {
            if (called || ++loaded < total) return;
            called = true;
            callback();
        }
        if (list.Contains(Character.Friend) && (ProgressManager.manager?.currentLevel ?? 0) >= FriendPreloadLevel) total--;
        if (total <= 0) { called = true; callback(); return; }
        foreach (var c in list)
        {
            if (c == Character.Friend && (ProgressManager.manager?.currentLevel ?? 0) >= FriendPreloadLevel) continue;
            var who = c is Character.Father or Character.Friend ? c : Character.Mother;
            portraitLoader(who, ok =>
            {
                if (ok) Portrait(who)?.Show(CharacterEmotion.Neutral);
                else Log.Warning($"Dialog: {who}'s portrait did not load; it is shown bare.");
                Done();
            });
        }
    }

    public void UnloadCharactersSprites()
    {
        Portrait(Character.Mother)?.Show(null);
        Portrait(Character.Father)?.Show(null);
        if ((ProgressManager.manager?.currentLevel ?? 0) < FriendPreloadLevel) Portrait(Character.Friend)?.Show(null);
    }
}
