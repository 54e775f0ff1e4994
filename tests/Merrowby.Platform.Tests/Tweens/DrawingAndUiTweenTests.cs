/*
 * Checks the tween shortcuts on renderers, materials and interface components. Each test creates a
 * headless host, starts tweens and advances time by hand with Step, so no real time passes. Final
 * values are compared exactly, which requires a finished tween to land on its target and not
 * merely near it.
 */
using System.Numerics;
using Merrowby.Platform.Drawing;
using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

namespace Merrowby.Platform.Tests.Tweens;

public class DrawingAndUiTweenTests
{
    [Fact]
    public void Sprite_text_and_material_values_reach_their_ends_and_fades_keep_the_tint()
    {
        var host = HeadlessHost.Create();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        sprite.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var text = new SceneObject("t").AddComponent<TextRenderer>();
        var material = new Material();
        sprite.DOFade(0f, 0.5f);
        text.DOColor(Color.red, 0.5f);
        material.DOFloat(1f, Material.FillPhase, 0.5f);
        material.DOColor(Color.green, "_MyColor", 0.5f);
        // At 60 frames a second, 31 frames last about 0.517 s, one frame more than the 0.5 s
        // tweens need.
        host.Step(31);
        // DOFade may change only alpha, so red, green and blue must be those set before it.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), sprite.color);
        Assert.Equal(Color.red, text.color);
        Assert.Equal(1f, material.GetFloat(Material.FillPhase));
        Assert.Equal(Color.green, material.GetColor("_MyColor"));
    }

    [Fact]
    public void Interface_colour_alpha_place_and_size()
    {
        var host = HeadlessHost.Create();
        var o = new SceneObject("panel");
        var rt = o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        var group = o.AddComponent<CanvasGroup>();
        rt.anchoredPosition = new Vector2(10, 20);
        image.color = new Color(1, 0.5f, 0, 1);
        rt.DOAnchorPosX(110f, 0.5f).SetUpdate(true);
        rt.DOSizeDelta(new Vector2(300, 100), 0.5f);
        image.DOFade(0.25f, 0.5f);
        group.DOFade(0f, 0.5f);
        host.Step(31);
        // Only X was tweened, from 10 to 110; Y keeps its 20.
        Assert.Equal(new Vector2(110, 20), rt.anchoredPosition);
        Assert.Equal(new Vector2(300, 100), rt.sizeDelta);
        Assert.Equal(new Color(1, 0.5f, 0, 0.25f), image.color);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_destroyed_renderer_takes_its_fade_with_it()
    {
        var host = HeadlessHost.Create();
        using var log = new TweenLog();
        var sprite = new SceneObject("s").AddComponent<SpriteRenderer>();
        bool killed = false;
        var fade = sprite.DOFade(0f, 1f).OnKill(() => killed = true);
        host.Step(5);
        // Destroys the component alone, not its scene object, about 0.08 s into a 1 s fade. The
        // tween must end by itself, run OnKill and log no error about its lost target.
        SceneObject.Destroy(sprite);
        host.Step(3);
        Assert.False(fade.IsActive());
        Assert.True(killed);
        Assert.False(log.HasErrors);
    }
}
