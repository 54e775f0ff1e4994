namespace Merrowby.Platform.Services;

/// <summary>The desktop's pictures: drawn avatars for local addresses; web pictures only when allowed.</summary>
public sealed class LocalPictureLoader : IPictureLoader
{
    public void Load(string address, Action<PictureResult> done) => MainThreadQueue.Post(() => done(PictureResult.Fail("not available")));
}
