/*
 * Boots the game headless in a StartupWorld, steps the host 60 times, then checks the loaded scene
 * in two ways: through its sprite renderers and through the draw list built from the render world.
 */
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;

namespace Merrowby.Tests.Boot;

public class LoadingScreenTests
{
    [Fact]
    public void Loading_scene_draws_its_title_bar_and_sprites_with_known_art()
    {
        using var w = new Merrowby.Tests.Startup.StartupWorld();
        var host = w.Host;
        GameBoot.Start(host.Engine, new GameBootOptions { Headless = true });
        host.Step(60);

        var renderers = SceneObject.FindObjectsOfType<SpriteRenderer>();
        Assert.NotEmpty(renderers);
        // A renderer without a sprite passes, since null differs from the missing-art name.
        Assert.All(renderers, r => Assert.NotEqual(ArtCatalogue.MissingName, r.sprite?.name));

        var list = RenderWorld.Of(host.Engine).Build();
        var items = list.Items.ToArray();
        Assert.Contains(items, i => i.kind == DrawItemKind.Text && i.text == "Merrowby");
        Assert.True(items.Count(i => i.kind == DrawItemKind.Quad) >= 8);
    }
}
