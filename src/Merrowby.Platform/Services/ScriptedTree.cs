namespace Merrowby.Platform.Services;

/// <summary>The tree for tests: offline, late, failing or silent on demand.</summary>
public sealed class ScriptedTree : IRealtimeTree
{
    public void Read(string path, Action<TreeResult> done) { }
    public void Write(string path, string rawJson, Action<TreeResult>? done = null) { }
    public void Remove(string path, Action<TreeResult>? done = null) { }
    public void Flush() { }
}
