using Merrowby.Platform.Host;

namespace Merrowby;

public static partial class GameBoot
{
    /// <summary>Registers the game's three scenes and opens the loading scene.</summary>
    public static void Start(Engine engine, GameBootOptions options)
    {
        Options = options;
        LiveOpsLocator.UseSwitches(options.Dev, options.LiveEvents);
        engine.MakeCurrent();
        StartupScenes.Register(engine, options);
        engine.Scenes.LoadScene(LoadingScene);
    }
}
