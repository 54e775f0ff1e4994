/*
 * Steps a headless host frame by frame and checks callback order, deferred destruction,
 * activation, cloning, lookup, transform maths and application events. Small private components
 * record what the host calls on them. Probe writes "Id.Callback" to a static list, so a test that
 * uses it puts in a new list before adding its first Probe and clears it between phases. Scene
 * objects are built without being handed a host, so each test that builds them creates its host
 * first.
 */
using System.Collections;
using System.Numerics;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Host;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static so that calls from several probes land in one list and their order across
        /// components can be compared.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        public bool DestroySelfOnUpdate;

        public override void Awake() => Calls.Add($"{Id}.Awake");
        public override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        public override void Start() => Calls.Add($"{Id}.Start");
        public override void Update()
        {
            Calls.Add($"{Id}.Update");
            // Destroy only queues the object: LateUpdate still runs in this frame, and OnDisable
            // and OnDestroy follow at its end.
            if (DestroySelfOnUpdate) SceneObject.Destroy(gameObject);
        }
        public override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        public override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        public override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    private sealed class Spawner : Component
    {
        public override void Update()
        {
            // Spawns in frame 2 only, which leaves frame 1 to show the plain order and frame 3 to
            // show the late start.
            if (Time.frameCount != 2) return;
            var o = new SceneObject("late");
            var p = o.AddComponent<Probe>();
            p.Id = "late";
        }
    }

    [Fact]
    public void Lifecycle_runs_in_frame_order_and_mid_frame_objects_start_next_frame()
    {
        var host = HeadlessHost.Create();
        Probe.Calls = new();
        var a = new SceneObject("a").AddComponent<Probe>();
        a.Id = "a";
        // Awake and OnEnable come at once (Id was set after Awake, so they carry the empty id).
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Probe.Calls);
        Probe.Calls.Clear();
        new SceneObject("s").AddComponent<Spawner>();
        host.Step();
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        host.Step(); // frame 2: the spawner creates "late" during Update
        // The new probe wakes inside the spawner's Update but gets no Start, Update or LateUpdate
        // in this frame, even though LateUpdate had not yet run when it was made.
        Assert.Equal(new[] { "a.Update", ".Awake", ".OnEnable", "a.LateUpdate" }, Probe.Calls);
        Probe.Calls.Clear();
        host.Step();
        // Waiting starts run ahead of the updates, so late.Start comes before a.Update although a
        // is the older object. Within the update passes the older object goes first.
        Assert.Equal(new[] { "late.Start", "a.Update", "late.Update", "a.LateUpdate", "late.LateUpdate" }, Probe.Calls);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        var host = HeadlessHost.Create();
        Probe.Calls = new();
        var o = new SceneObject("victim");
        var p = o.AddComponent<Probe>();
        p.Id = "v";
        p.DestroySelfOnUpdate = true;
        host.Step();
        Assert.Equal(new[] { ".Awake", ".OnEnable", "v.Start", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy" }, Probe.Calls);
        Assert.False(o.IsAlive);
        Assert.Null(SceneObject.Find("victim"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_reenables_without_awake()
    {
        HeadlessHost.Create();
        Probe.Calls = new();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.transform);
        child.AddComponent<Probe>().Id = "c";
        Probe.Calls.Clear();
        parent.SetActive(false);
        // activeInHierarchy also depends on the parents, while activeSelf is the child's own flag.
        // The flag stays true, which is why the child comes back with its parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, Probe.Calls);
    }

    [Fact]
    public void Clone_copies_components_and_remaps_references_inside_the_tree()
    {
        HeadlessHost.Create();
        var template = SceneObject.CreateTemplate("piece");
        var child = new SceneObject("glow", template.transform);
        var holder = template.AddComponent<Holder>();
        holder.Glow = child;
        holder.Items.Add(3);
        // A template counts as inactive, so components added to it do not wake and Find passes
        // over it.
        Assert.False(template.activeInHierarchy);
        Assert.Null(SceneObject.Find("piece"));

        var copy = SceneObject.Instantiate(template, new Vector3(2, 3, 0));
        var h2 = copy.GetComponent<Holder>()!;
        Assert.True(copy.activeInHierarchy);
        Assert.True(h2.Woke);
        Assert.False(holder.Woke);
        // The template's Glow pointed at its own child. The copy must point at the matching child
        // in the new tree, or changing the copy would alter the template.
        Assert.Same(copy.transform.GetChild(0).gameObject, h2.Glow);
        h2.Items.Add(4);
        Assert.Single(holder.Items); // collections are not shared between copies
        Assert.Equal(new Vector3(2, 3, 0), copy.transform.position);
    }

    /// <summary>
    /// Holds what cloning has to treat differently: a reference into its own tree, a collection,
    /// and a flag that shows whether Awake ran.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Glow;
        public readonly List<int> Items = new();
        public bool Woke;
        public override void Awake() => Woke = true;
    }

    [Fact]
    public void Tags_compare_ignoring_case_and_find_works_by_name_path_and_type()
    {
        HeadlessHost.Create();
        var root = new SceneObject("Board") { tag = "Player" };
        var cell = new SceneObject("Cell", root.transform);
        cell.AddComponent<Holder>();
        Assert.True(root.CompareTag("player"));
        Assert.Same(cell, SceneObject.Find("Cell"));
        // A slash makes the name a path from parent to child, so this finds the Cell under Board.
        Assert.Same(cell, SceneObject.Find("Board/Cell"));
        Assert.NotNull(SceneObject.FindObjectOfType<Holder>());
        cell.SetActive(false);
        Assert.Null(SceneObject.Find("Cell"));
        Assert.Null(SceneObject.FindObjectOfType<Holder>());
        Assert.NotNull(SceneObject.FindObjectOfType<Holder>(includeInactive: true));
    }

    [Fact]
    public void Transform_world_position_rotation_and_mirror_flip()
    {
        HeadlessHost.Create();
        var parent = new SceneObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new Vector3(0, 0, 90);
        var child = new SceneObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var pos = child.transform.position;
        Assert.Equal(10f, pos.X, 3);
        // The parent's turn of 90 takes the child's local (1, 0) to (0, 1). Adding the parent's
        // position (10, 0) gives (10, 1).
        Assert.Equal(1f, pos.Y, 3);
        Assert.Equal(90f, child.transform.eulerAngles.Z, 3);

        // A y flip of 180 mirrors x and keeps its authored angles.
        parent.transform.localEulerAngles = new Vector3(0, 180, 0);
        Assert.Equal(new Vector3(0, 180, 0), parent.transform.localEulerAngles);
        // Half a turn about y takes local x from 1 to -1, so the world x is 10 - 1 = 9.
        Assert.Equal(9f, child.transform.position.X, 3);

        // Negative scale mirrors too, and reparenting keeps the world position.
        parent.transform.localEulerAngles = Vector3.Zero;
        parent.transform.localScale = new Vector3(-1, 1, 1);
        Assert.Equal(9f, child.transform.position.X, 3);
        child.transform.SetParent(null);
        Assert.Equal(9f, child.transform.position.X, 3);
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 180, 45)]
    [InlineData(180, 0, 10)]
    [InlineData(20, 40, 60)]
    public void Quaternion_and_euler_round_trip(float x, float y, float z)
    {
        var q = Transform.EulerToQuaternion(new Vector3(x, y, z));
        var back = Transform.EulerToQuaternion(Transform.QuaternionToEuler(q));
        // Different euler angles can stand for the same turn, so quaternions are compared instead.
        // q and -q are also the same turn, hence the absolute value; a dot product near 1 means
        // they match.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Application_events_reach_listeners_and_quit_sends_focus_loss_first()
    {
        var host = HeadlessHost.Create();
        var app = new SceneObject("app").AddComponent<AppProbe>();
        host.Step();
        host.Quit();
        // The list must match exactly, so this also shows that the ordinary step before Quit sent
        // no focus event.
        Assert.Equal(new[] { "focus:False", "quit" }, app.Calls);
    }

    private sealed class AppProbe : Component
    {
        public readonly List<string> Calls = new();
        public override void OnApplicationFocus(bool hasFocus) => Calls.Add($"focus:{hasFocus}");
        public override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void A_throwing_component_does_not_stop_the_others()
    {
        var host = HeadlessHost.Create();
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Counter>();
        host.Step(3);
        // The throwing object is older and updates first, so a count of 3 shows that its exception
        // ended neither the frame it was thrown in nor the later ones.
        Assert.Equal(3, ok.N);
    }

    private sealed class Thrower : Component { public override void Update() => throw new InvalidOperationException("boom"); }
    private sealed class Counter : Component { public int N; public override void Update() => N++; }
}
