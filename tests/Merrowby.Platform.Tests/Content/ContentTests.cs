/*
 * Tests loading by address, by resource path and by template name against a temporary content
 * folder. Load reads at once, while LoadAsync delivers when PumpCallbacks runs; both give handles
 * that share one record until the last is released. Templates follow the same scheme with built
 * scene objects, whose destruction shows after a host step. The content root, caches and counters
 * are static, so the constructor and Dispose reset them and the collection keeps these tests from
 * running in parallel with others.
 */
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;

namespace Merrowby.Platform.Tests.Content;

[CollectionDefinition("Content", DisableParallelization = true)]
public sealed class ContentCollection { }

/// <summary>
/// The class name matters as well as the fields: LoadAll of this type picks files ending in
/// ".Note.json".
/// </summary>
public sealed class Note
{
    public string text = "";
    public int n;
}

[Collection("Content")]
public sealed class ContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "merrowby-content-" + Guid.NewGuid().ToString("N"));
    readonly string outside;

    public ContentTests()
    {
        Directory.CreateDirectory(root);
        // This file really exists beside the root and holds valid JSON, so a null result shows
        // that the address was refused, not that nothing was there.
        outside = Path.Combine(Path.GetDirectoryName(root)!, "secret-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{\"text\":\"secret\"}");
        ContentRoot.Path = root;
        Merrowby.Platform.Content.Content.Reset();
        Templates.Clear();
    }

    public void Dispose()
    {
        Merrowby.Platform.Content.Content.Reset();
        Templates.Clear();
        // The outside file needs its own delete because removing the root folder does not reach
        // it.
        File.Delete(outside);
        Directory.Delete(root, true);
    }

    void Write(string rel, string text)
    {
        var full = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    [Fact]
    public void Addresses_never_reach_outside_the_content_folder()
    {
        var name = Path.GetFileName(outside);
        // The list covers climbing with either slash, absolute and drive paths, blanks and a NUL
        // character. "a/../../" goes down one folder and up two, ending one above the root.
        foreach (var a in new[] { "../" + name, "a/../../" + name, "..\\" + name, outside, "/etc/passwd", "C:\\x.json", "C:x.json", "", " ", "a\0b" })
        {
            Assert.False(ContentAddress.TryResolve(a, out _), a);
            Assert.Null(Merrowby.Platform.Content.Content.Load<Note>(a).Result);
        }
        Write("Assets/a.asset", "{\"text\":\"in\"}");
        // A "." segment is folded away, and the backslash form below must reach the same file.
        Assert.True(ContentAddress.TryResolve("Assets/./a.asset", out var full));
        Assert.Equal(Path.Combine(root, "Assets", "a.asset"), full);
        Assert.Equal("in", Merrowby.Platform.Content.Content.Load<Note>("Assets\\a.asset").Result!.text);
        // Resource paths start in the Resources folder, so it takes two steps up to land beside
        // the root. The extension is dropped because Resources adds ".json" itself.
        Assert.Null(Resources.Load<Note>("../../" + Path.GetFileNameWithoutExtension(name)));
    }

    [Fact]
    public void A_record_is_read_once_and_shared_until_its_last_handle_goes()
    {
        Write("Assets/Days/day0.asset", "{\"text\":\"zero\",\"n\":3}");
        // ReadCount is a running total, so the test compares differences.
        int reads = Merrowby.Platform.Content.Content.ReadCount;
        var a = Merrowby.Platform.Content.Content.Load<Note>("Assets/Days/day0.asset");
        var b = Merrowby.Platform.Content.Content.Load<Note>("Assets/Days/day0.asset");
        Assert.Same(a.Result, b.Result);
        Assert.Equal(3, a.Result!.n);
        Assert.Equal(1, Merrowby.Platform.Content.Content.ReadCount - reads);
        a.Release();
        // A second release of the same handle must do nothing. If it counted, it would use up b's
        // share and HeldCount would be 0 instead of 1.
        a.Release();
        Assert.False(a.IsValid);
        Assert.Null(a.Result);
        Assert.Equal(1, Merrowby.Platform.Content.Content.HeldCount);
        b.Release();
        Assert.Equal(0, Merrowby.Platform.Content.Content.HeldCount);

        var missing = Merrowby.Platform.Content.Content.Load<Note>("Assets/Days/day9.asset");
        Assert.Equal(ContentStatus.Failed, missing.Status);
        Write("Assets/bad.asset", "{not json");
        Assert.Null(Merrowby.Platform.Content.Content.Load<Note>("Assets/bad.asset").Result);
        // The text starts with a byte order mark, which must not appear in the loaded result.
        Write("Assets/raw.bytes", "\uFEFFraw");
        Assert.Equal("raw", Merrowby.Platform.Content.Content.Load<TextAsset>("Assets/raw.bytes").Result!.text);
    }

    [Fact]
    public void Loads_with_a_callback_finish_on_the_pump_join_in_flight_and_survive_early_release()
    {
        Write("Assets/n.asset", "{\"text\":\"n\"}");
        var got = new List<string?>();
        int reads = Merrowby.Platform.Content.Content.ReadCount;
        var a = Merrowby.Platform.Content.Content.LoadAsync<Note>("Assets/n.asset", h => got.Add("a:" + h.Result?.text));
        var b = Merrowby.Platform.Content.Content.LoadAsync<Note>("Assets/n.asset", h => got.Add("b:" + h.Result?.text));
        var early = Merrowby.Platform.Content.Content.LoadAsync<Note>("Assets/n.asset", h => got.Add("early"));
        var gone = Merrowby.Platform.Content.Content.LoadAsync<Note>("Assets/none.asset", h => got.Add("gone:" + (h.Result == null)));
        // Releasing before the pump cancels only this handle's callback; the shared read still
        // completes for a and b.
        early.Release();
        Assert.Empty(got);
        Assert.False(a.IsDone);
        Merrowby.Platform.Content.Content.PumpCallbacks();
        // Callbacks run in the order of the requests, and a failed load still calls back, with a
        // null result.
        Assert.Equal(new[] { "a:n", "b:n", "gone:True" }, got);
        Assert.Same(a.Result, b.Result);
        // Three requests for one address cost one read, and the missing file adds none.
        Assert.Equal(1, Merrowby.Platform.Content.Content.ReadCount - reads);
        a.Release();
        b.Release();
        // The failed handle was never released, yet nothing is held for it.
        Assert.Equal(0, Merrowby.Platform.Content.Content.HeldCount);
    }

    [Fact]
    public void Resources_map_paths_to_json_files_and_list_a_type_in_ordinal_order()
    {
        Write("Resources/Zones/zone0.json", "{\"text\":\"z0\"}");
        Write("Resources/LiveOps/b.Note.json", "{\"text\":\"b\"}");
        Write("Resources/LiveOps/B.Note.json", "{\"text\":\"B\"}");
        Write("Resources/LiveOps/sub/a.Note.json", "{\"text\":\"sub-a\"}");
        Write("Resources/LiveOps/art.Other.json", "{\"text\":\"art\"}");
        Write("Resources/Table.json", "{\"k\":\"v\"}");
        Assert.Equal("z0", Resources.Load<Note>("Zones/zone0")!.text);
        Assert.Null(Resources.Load<Note>("Zones/zone1"));
        Assert.Equal("{\"k\":\"v\"}", Resources.Load<string>("Table"));
        // Files in subfolders are included and art.Other.json is left out because of its type
        // suffix. Ordinal order puts "B" before "b", as capitals have lower character codes.
        Assert.Equal(new[] { "B", "b", "sub-a" }, Resources.LoadAll<Note>("LiveOps").Select(n => n.text));
        Assert.Empty(Resources.LoadAll<Note>("Nothing"));
    }

    [Fact]
    public void Templates_build_once_per_load_join_in_flight_and_release_cleanly()
    {
        var host = HeadlessHost.Create();
        Templates.Register("Panels/Bank", () =>
        {
            var t = SceneObject.CreateTemplate("BankPanel");
            new SceneObject("Button", t.transform);
            return t;
        });
        var got = new List<SceneObject?>();
        var first = Templates.LoadAsync("Panels/Bank", h => got.Add(h.Result));
        var second = Templates.LoadAsync("Panels/Bank", h => got.Add(h.Result));
        var missing = Templates.LoadAsync("Panels/None", h => got.Add(h.Result));
        Merrowby.Platform.Content.Content.PumpCallbacks();
        // Two requests in flight share one build, and the unregistered name builds nothing.
        Assert.Equal(1, Templates.BuildCount);
        Assert.Same(got[0], got[1]);
        Assert.Null(got[2]);
        Assert.True(got[0]!.IsTemplate);

        var inst = Templates.Instantiate("Panels/Bank");
        Assert.NotNull(inst.Result);
        Assert.False(inst.Result!.IsTemplate);
        Assert.Equal("Button", inst.Result.transform.GetChild(0).name);
        Assert.True(Templates.ReleaseInstance(inst.Result));
        // The reference is read again after the release; a null here also counts as gone in the
        // check below.
        var dead = inst.Result;
        host.Step();
        Assert.False(dead?.IsAlive ?? false);

        // Released before arrival: no copy is ever made.
        int before = Templates.BuildCount;
        var never = Templates.InstantiateAsync("Panels/Bank", null, h => got.Add(h.Result));
        never.Release();
        Merrowby.Platform.Content.Content.PumpCallbacks();
        // Still three results from the earlier loads, so the released request never called back.
        Assert.Equal(3, got.Count);
        Assert.Equal(before, Templates.BuildCount);

        // The object is kept in a local because a released handle no longer gives its result. The
        // copy was released earlier, so only first and second still hold the template: it survives
        // the first release and goes after the second and a step.
        var template = first.Result!;
        first.Release();
        Assert.True(template.IsAlive);
        second.Release();
        host.Step();
        Assert.False(template.IsAlive);
    }
}
