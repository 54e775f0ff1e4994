using System.Diagnostics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Storage;

namespace Merrowby.Bench;

/// <summary>
/// The ask-for-lives picker over 500 loaded friends: the frame of the click that opens it, frames while it rests and
/// while it scrolls, the 24-hour checks for 500 friends, and an avatar's picture swapped into a row.
/// </summary>
public static class PickerBench
{
    const int Friends = 500;

    sealed class FriendsList : ISocialFriendsData<FriendData>
    {
        public readonly List<FriendData> all = new();
        public void PopulateFriendsDataForUser(string userID) { }
        public IReadOnlyCollection<FriendData> GetFriendsData() => all;
    }

    public static int RunQuick()
    {
        var host = BenchContent.PanelHost();
        var progress = new SceneObject("Progress");
        progress.AddComponent<ProgressManager>();
        SharedCanvasBuilder.Build();
        var cafe = new SceneObject("CafeCanvas");
        Ui.Canvas(cafe, 10);
        var loader = cafe.AddComponent<CanvasMemoryManager>();
        var m = cafe.AddComponent<UILifeRequestsManager>();
        m.memoryManager = loader;
        ConnectedSignInServices.Shared.AddConnectedService(SocialSignInService.Facebook);

        var list = new FriendsList();
        for (int i = 0; i < Friends; i++) list.all.Add(new FriendData("2000" + i.ToString("D4"), "Friend number " + i));
        var requests = new FacebookRequestsManager("100000000000001");
        // Half the friends were asked two days ago: every one is listed, and half the checks read a stamp.
        string old = Clock.Now.AddDays(-2).ToString(FacebookRequestsManager.LimitTimeFormat, System.Globalization.CultureInfo.InvariantCulture);
        for (int i = 0; i < Friends; i += 2) Prefs.SetString(FacebookRequestsManager.LimitKey(requests.senderUserID, list.all[i].ID, RequestType.Ask), old);
        var available = new FacebookAvailableFriendsForRequests(requests, list);
        // The picker opens through the request model's own 24-hour checks; nothing is sent.
        m.makeRequest = (_, _) => { };
        SocialEventsManager.FireFacebookDataInitialized(requests, available);
        for (int i = 0; i < 10 && (m.askForLivesPanel == null || m.cannotAskForMoreLivesPanel == null); i++) host.Step();
        if (m.askForLivesPanel == null || m.cannotAskForMoreLivesPanel == null)
            throw new InvalidOperationException("Picker bench: the ask-for-lives panels did not load.");

        // Open and close for seconds first, so the opening measured is the warm one.
        var open = new FrameStats();
        FrameStats.WarmUp(3.0, () => { OpenFrame(host, m); CloseFrame(host, m); });
        for (int i = 0; i < 300; i++)
        {
            open.Time(() => OpenFrame(host, m));
            if (!m.IsAskForLivesPanelOpen || m.friends.Count != Friends)
                throw new InvalidOperationException($"Picker bench: the picker did not open on the frame of the click with {Friends} friends.");
            CloseFrame(host, m);
        }
        OpenFrame(host, m);
        Console.WriteLine($"opening frame, {Friends} friends, {m.ShownRows.Count} rows built: {open}");
        FrameStats.WarmUp(2.0, () => host.Step());
        var rest = new FrameStats();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < 3.0) rest.Time(() => host.Step());
        Console.WriteLine($"picker open at rest: {rest}");

        var grid = m.askForLivesFriendsGrid!;
        var scroll = new FrameStats();
        float y = 0, end = Friends * LifeRequestPanelsTemplate.RowStep;
        for (int i = 0; i < 2000; i++)
        {
            y = (y + 37f) % end;
            scroll.Time(() => { grid.anchoredPosition = new System.Numerics.Vector2(0, y); host.Step(); });
        }
        Console.WriteLine($"picker scrolling 37 units a frame: {scroll}");

        // A picture arriving for a friend in view: the sprite made from ready pixels, then the frame that shows it.
        grid.anchoredPosition = System.Numerics.Vector2.Zero;
        host.Step();
        var swap = new FrameStats();
        var pixels = Picture(128);
        // Warm for seconds too, but within a few atlas pages: the catalogue keeps every sprite it baked.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 1500 && warm.Elapsed.TotalSeconds < 3.0; i++)
        {
            m.friends[i % 4].friend.ProfilePicture = FriendAvatarArt.ToSprite(pixels, "warm" + (i % 50));
            host.Step();
        }
        for (int i = 0; i < 200; i++)
        {
            var friend = m.friends[i % 4].friend;
            swap.Time(() =>
            {
                friend.ProfilePicture = FriendAvatarArt.ToSprite(pixels, "bench" + i);
                host.Step();
            });
            if (m.ShownRows[i % 4].shownPicture != friend.ProfilePicture || friend.ProfilePicture == null)
                throw new InvalidOperationException("Picker bench: the picture did not reach its row.");
        }
        Console.WriteLine($"avatar swap (128x128 picture made into a sprite, then its frame): {swap.Times()}, {swap.FramesOver(1)} over 1 ms (1 ms is the budget)");
        var big = new FrameStats();
        var large = Picture(FriendAvatarArt.MaxSide);
        for (int i = 0; i < 50; i++) big.Time(() => FriendAvatarArt.ToSprite(large, "benchbig" + i));
        Console.WriteLine($"  a {FriendAvatarArt.MaxSide}x{FriendAvatarArt.MaxSide} picture made into a sprite alone: {big.Times()}");

        // The model's own check: every friend of 500 against the 24-hour limit.
        var check = new FrameStats();
        int listed = 0;
        FrameStats.WarmUp(2.0, () => listed = available.GetAvailableFriendsForRequest(RequestType.Ask).Count);
        for (int i = 0; i < 2000; i++) check.Time(() => listed = available.GetAvailableFriendsForRequest(RequestType.Ask).Count);
        Console.WriteLine($"24-hour checks for {Friends} friends: {check.Times()} (2 ms is the target), {listed} listed");
        try { Directory.Delete(DataFolder.Path, true); } catch (IOException) { }
        if (listed != Friends)
        {
            Console.Error.WriteLine($"Picker bench: the request model listed {listed} of {Friends} friends, none of them asked within the day.");
            return 1;
        }
        return 0;
    }

    static void OpenFrame(HeadlessHost host, UILifeRequestsManager m)
    {
        m.ProcessAskForLivesButtonPressed();
        host.Step();
    }

    static void CloseFrame(HeadlessHost host, UILifeRequestsManager m)
    {
        m.CloseAskForLivesPanel();
        host.Step();
    }

    static PictureResult Picture(int side)
    {
        var px = new byte[side * side * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)i; px[i + 1] = 120; px[i + 2] = 60; px[i + 3] = 255; }
        return new PictureResult("", side, side, px);
    }
}
