/*
 * Checks how EventsManager keeps subscriptions and raises events: order, duplicates, changes made
 * during a raise, and handlers that throw. Handlers append to the calls list, so its content shows
 * who ran and in what order. The events are reached through the class, not an instance, so each
 * test unsubscribes in a finally block to keep its handlers out of later raises.
 */
namespace Merrowby.Tests.Core;

public sealed class EventsManagerTests : IDisposable
{
    readonly List<string> calls = new();

    /// <summary>
    /// Delegates are equal when target object and method match, so two listeners give different
    /// handlers for the same OnTap, and the id tells them apart in calls.
    /// </summary>
    sealed class Listener
    {
        public readonly List<string> calls;
        public readonly string id;
        public Listener(List<string> calls, string id) { this.calls = calls; this.id = id; }
        public void OnTap(int level) => calls.Add($"{id}:{level}");
    }

    /// <summary>
    /// Only the failing-handler test turns this on; resetting here covers a failed assertion as
    /// well.
    /// </summary>
    public void Dispose() => EventsManager.RethrowHandlerErrors = false;

    [Fact]
    public void Subscriptions_are_counted_per_object_and_method_and_run_in_order()
    {
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        EventsManager.OnStrawTappedFTUE += a.OnTap;
        EventsManager.OnStrawTappedFTUE += b.OnTap;
        EventsManager.OnStrawTappedFTUE += a.OnTap;
        try
        {
            EventsManager.FireStrawTapFTUE(1);
            Assert.Equal(new[] { "a:1", "b:1", "a:1" }, calls);

            // A freshly built handler for the same object and method removes one subscription.
            EventsManager.OnStrawTappedFTUE -= new Action<int>(a.OnTap);
            // Something never subscribed changes nothing.
            EventsManager.OnStrawTappedFTUE -= new Listener(calls, "c").OnTap;
            calls.Clear();
            EventsManager.FireStrawTapFTUE(2);
            // The removal took the later of a's two subscriptions; taking the first would have
            // given b before a.
            Assert.Equal(new[] { "a:2", "b:2" }, calls);
        }
        finally
        {
            // Removed twice because a failure above may leave both subscriptions in place; an
            // extra removal changes nothing.
            EventsManager.OnStrawTappedFTUE -= a.OnTap;
            EventsManager.OnStrawTappedFTUE -= a.OnTap;
            EventsManager.OnStrawTappedFTUE -= b.OnTap;
        }
        calls.Clear();
        EventsManager.FireStrawTapFTUE(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void Changes_made_during_a_raise_apply_from_the_next_raise()
    {
        // Declared before it is assigned, because the lambda must name itself to unsubscribe.
        Action? self = null;
        Action late = () => calls.Add("late");
        self = () =>
        {
            calls.Add("self");
            EventsManager.OnNiceToMeetYouOfferBought -= self;
            EventsManager.OnNiceToMeetYouOfferBought += late;
        };
        Action after = () => calls.Add("after");
        EventsManager.OnNiceToMeetYouOfferBought += self;
        EventsManager.OnNiceToMeetYouOfferBought += after;
        try
        {
            EventsManager.FireOnNiceToMeetYouOfferBought();
            // The raise works on the handlers present when it began: after still runs although
            // self has left, and late has to wait.
            Assert.Equal(new[] { "self", "after" }, calls);
            calls.Clear();
            EventsManager.FireOnNiceToMeetYouOfferBought();
            // Late was added during the first raise, so it stands behind after.
            Assert.Equal(new[] { "after", "late" }, calls);
        }
        finally
        {
            EventsManager.OnNiceToMeetYouOfferBought -= self;
            EventsManager.OnNiceToMeetYouOfferBought -= after;
            EventsManager.OnNiceToMeetYouOfferBought -= late;
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_rest_still_run_unless_tests_ask_to_rethrow()
    {
        var logged = new List<string>();
        void OnLog(Merrowby.Platform.LogLevel l, string m) { lock (logged) logged.Add(m); }
        Action<string, bool> bad = (_, _) => throw new InvalidOperationException("listener broke");
        Action<string, bool> good = (n, r) => calls.Add($"{n}:{r}");
        // The throwing handler goes first, so the entry in calls proves that the raise went on
        // past it.
        EventsManager.OnScriptInitDone += bad;
        EventsManager.OnScriptInitDone += good;
        Merrowby.Platform.Log.Written += OnLog;
        try
        {
            EventsManager.FireScriptInitDone("SaveProgress", true);
            Assert.Equal(new[] { "SaveProgress:True" }, calls);
            Assert.Contains(logged, m => m.StartsWith("Error: ", StringComparison.Ordinal) && m.Contains("listener broke"));

            EventsManager.RethrowHandlerErrors = true;
            // Assert.Throws wants the exact type, so the handler's exception must reach the caller
            // unwrapped. Whether the good handler still runs in this mode is not checked.
            var e = Assert.Throws<InvalidOperationException>(() => EventsManager.FireScriptInitDone("x", false));
            Assert.Equal("listener broke", e.Message);
        }
        finally
        {
            Merrowby.Platform.Log.Written -= OnLog;
            EventsManager.OnScriptInitDone -= bad;
            EventsManager.OnScriptInitDone -= good;
        }
    }
}
