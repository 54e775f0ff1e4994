namespace Merrowby.Platform.Content;

public enum ContentStatus { Pending, Succeeded, Failed }

/// <summary>
/// One request for content by address. <see cref="Result"/> is none until the load is done, and stays none
/// when it failed. Release once when done with it; releasing before the load arrives is allowed.
/// </summary>
public sealed class ContentHandle<T> where T : class
{
    private readonly Action<ContentHandle<T>>? release;
    internal Action<ContentHandle<T>>? completed;
    private bool released;

    internal ContentHandle(string address, Action<ContentHandle<T>>? release)
    {
        Address = address;
        this.release = release;
    }

    public string Address { get; }
    public T? Result { get; private set; }
    public ContentStatus Status { get; private set; }
    public bool IsDone => Status != ContentStatus.Pending;

    /// <summary>True until released.</summary>
    public bool IsValid => !released;

    public void Release()
    {
        if (released) return;
        released = true;
        release?.Invoke(this);
        Result = null;
    }

    internal void Complete(T? result)
    {
        Result = released ? null : result;
        Status = result != null ? ContentStatus.Succeeded : ContentStatus.Failed;
    }

    /// <summary>Calls the completion callback unless the handle was released first.</summary>
    internal void Notify()
    {
        var c = completed;
        completed = null;
        if (released || c == null) return;
        try { c(this); }
        catch (Exception e) { Log.Exception(e, $"Content: completion of \"{Address}\""); }
    }
}

/// <summary>A file read as it is: its bytes and their UTF-8 text.</summary>
public sealed class TextAsset
{
    public TextAsset(byte[] bytes) { this.bytes = bytes; }
    public readonly byte[] bytes;
    private string? textCache;
    public string text => textCache ??= new System.Text.UTF8Encoding(false, false).GetString(StripBom(bytes));

    private static byte[] StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}
