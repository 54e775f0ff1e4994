/*
 * Turns a frame's draw list into rlgl calls, and measures text with the same font for layout. Each
 * Draw first brings textures into line with the art catalogue and frees released targets, then
 * walks the passes, drawing every item into the screen target or a pass's own render texture.
 * Blend mode, fill shader and scissor are remembered between items and changed only when an item
 * needs something different, because each real change makes raylib flush its batch. Textures are
 * created on first use and live until Dispose, which needs the window still open.
 */
using System.Numerics;
using System.Text;
using Merrowby.Platform.Drawing;
using Raylib_cs;
using DrawBlend = Merrowby.Platform.Drawing.BlendMode;
using PColor = Merrowby.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Merrowby.Platform.RaylibBackend;

/// <summary>
/// Draws a <see cref="DrawList"/> with rlgl: atlas pages become textures once (and again when a page changes),
/// quads go out as long batches in premultiplied alpha, text with the loaded font.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>
    /// Swaps the texture's colour for the fill by the fill's alpha and keeps the coverage. The fill
    /// is multiplied by t.a because the output is premultiplied: a white fill with alpha 1 on a
    /// texel with alpha 0.5 gives rgb 0.5, not 1.
    /// </summary>
    private const string FillShaderCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 fillColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(t.rgb, fillColor.rgb * t.a, fillColor.a), t.a);
        }
        """;

    /// <summary>
    /// Both lists share the catalogue's page index: pages[i] holds the texture of page i and
    /// pageVersions[i] the version last uploaded.
    /// </summary>
    private readonly List<Texture2D> pages = new();
    private readonly List<int> pageVersions = new();
    /// <summary>
    /// Keyed by reference, so two render textures of the same size still get separate targets.
    /// </summary>
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTexture> releasedTargets = new();
    private readonly Font font;
    private Shader fillShader;
    private int fillLoc = -1;
    private bool fillShaderOk;

    /// <summary>
    /// None means no blend mode begun here is open, so SetMode has nothing to end.
    /// </summary>
    private enum Mode { None, Premultiplied, Text }
    private Mode mode;
    private PColor currentFill;
    private bool fillActive;
    private bool clipActive;
    private ClipRect currentClip;

    public RaylibRenderer(Font font)
    {
        this.font = font;
        // Raylib reads the source as a C string, so the terminating zero has to be added by hand.
        // The null vertex shader selects raylib's default one.
        var bytes = Encoding.UTF8.GetBytes(FillShaderCode + "\0");
        fixed (byte* fs = bytes) fillShader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        // On a failed compile raylib can hand back its default shader, which counts as valid, so
        // the id is compared as well.
        fillShaderOk = Raylib.IsShaderValid(fillShader) && fillShader.Id != Rlgl.GetShaderIdDefault();
        if (fillShaderOk) fillLoc = Raylib.GetShaderLocation(fillShader, "fillColor");
        else Log.Warning("Fill shader did not compile; sprites with a fill draw without it.");
    }

    /// <summary>Uploads new atlas pages and re-uploads changed ones.</summary>
    private void SyncPages()
    {
        int n = ArtCatalogue.PageCount;
        // Indices rise one at a time, so a page that has no texture yet is always appended at its
        // own index.
        for (int i = 0; i < n; i++)
        {
            var page = ArtCatalogue.GetPage(i);
            if (i >= pages.Count)
            {
                Texture2D tex;
                fixed (byte* p = page.pixels)
                {
                    // The image only borrows the pinned managed pixels for the upload, so it must
                    // not be passed to UnloadImage.
                    var img = new Image { Data = p, Width = page.width, Height = page.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    tex = Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                pages.Add(tex);
                pageVersions.Add(page.version);
            }
            else if (pageVersions[i] != page.version)
            {
                // UpdateTexture writes over the existing texture at its first size, so a page may
                // change its pixels between versions but not its width or height.
                fixed (byte* p = page.pixels) Raylib.UpdateTexture(pages[i], p);
                pageVersions[i] = page.version;
            }
        }
    }

    /// <summary>
    /// Creates the target the first time a pass draws into it or an item samples it, then returns
    /// the same one until it is released.
    /// </summary>
    private RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t)) return t;
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Bilinear);
        targets[rt] = t;
        return t;
    }

    private void DropReleasedTargets()
    {
        // Released keys are gathered first and removed afterwards, so the dictionary is not
        // changed while it is being walked.
        foreach (var kv in targets) if (kv.Key.released) releasedTargets.Add(kv.Key);
        foreach (var rt in releasedTargets)
        {
            Raylib.UnloadRenderTexture(targets[rt]);
            targets.Remove(rt);
        }
        releasedTargets.Clear();
    }

    public void Draw(DrawList list, RenderTexture2D screen)
    {
        // Uploads and unloads are done before any pass opens, so page indices are valid and no
        // texture changes under quads already batched.
        SyncPages();
        DropReleasedTargets();
        Raylib.BeginTextureMode(screen);
        // The screen is cleared once here, so passes without a clear of their own stack up on what
        // earlier passes drew.
        Raylib.ClearBackground(RColor.Black);
        Raylib.EndTextureMode();
        var passes = list.Passes;
        for (int pi = 0; pi < passes.Length; pi++)
        {
            ref readonly var pass = ref passes[pi];
            var target = pass.target == null ? screen : TargetFor(pass.target);
            Raylib.BeginTextureMode(target);
            Rlgl.DisableBackfaceCulling(); // mirrored sprites wind the other way
            if (pass.clear) Raylib.ClearBackground(Premultiply(pass.clearColor));
            mode = Mode.None;
            for (int i = pass.start; i < pass.start + pass.count; i++) DrawItem(in list[i]);
            // Shader, scissor and blend mode are closed before the target is, so nothing carries
            // over into the next pass or the host's own drawing.
            SetFill(default);
            SetClip(false, default);
            SetMode(Mode.None);
            Raylib.EndTextureMode();
        }
    }

    private void DrawItem(in DrawItem it)
    {
        SetClip(it.hasClip, it.clip);
        if (it.kind == DrawItemKind.Text) { DrawText(in it); return; }

        uint texId;
        bool flipV = false;
        if (it.renderTexture != null)
        {
            // Without this check TargetFor would allocate a fresh, empty target for a texture that
            // has already been released.
            if (it.renderTexture.released) return;
            texId = TargetFor(it.renderTexture).Texture.Id;
            flipV = true; // render textures are stored bottom row first
        }
        else if (it.page >= 0 && it.page < pages.Count) texId = pages[it.page].Id;
        else return;

        SetMode(Mode.Premultiplied);
        // Without a working shader the fill becomes default, whose zero alpha makes SetFill leave
        // the shader off.
        SetFill(it.fill.a > 0 && fillShaderOk ? it.fill : default);
        var c = it.color;
        // For example, full red at alpha 0.5 goes out as r 128 and alpha 128, or as r 128 and
        // alpha 0 when additive.
        float a = Math.Clamp(c.a, 0, 1);
        // Premultiplied tint; additive keeps the colour and drops the alpha so nothing underneath is covered.
        byte r = ToByte(c.r * a), g = ToByte(c.g * a), b = ToByte(c.b * a), al = it.blend == DrawBlend.Additive ? (byte)0 : ToByte(a);
        float u0 = it.uvMin.X, u1 = it.uvMax.X, v0 = it.uvMin.Y, v1 = it.uvMax.Y;
        if (flipV) { v0 = 1 - v0; v1 = 1 - v1; }

        // Flushes the batch if four more vertices would not fit, so it has to come before the quad
        // is begun.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, b, al);
        // Corners go out as p0, p3, p2, p1, each with its matching UV: p0 takes uvMin and p2 takes
        // uvMax. Changing one order without the other twists the picture.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(it.p0.X, it.p0.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(it.p3.X, it.p3.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(it.p2.X, it.p2.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(it.p1.X, it.p1.Y);
        Rlgl.End();
    }

    private static readonly Vector2[] OutlineDirs =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    private void DrawText(in DrawItem it)
    {
        if (string.IsNullOrEmpty(it.text) || it.fontSize <= 0.5f) return;
        // Text is drawn with the default shader, so a fill left by an earlier sprite is switched
        // off first.
        SetFill(default);
        SetMode(Mode.Text);
        float alpha = Math.Clamp(it.color.a, 0, 1);
        var pos = it.p0;
        // Painted back to front: shadow, outline, then the letters. Offsets are added to the
        // position, so they do not turn with the text's rotation.
        if (it.shadowOffset != Vector2.Zero && it.shadowColor.a > 0)
            Raylib.DrawTextPro(font, it.text, pos + it.shadowOffset, Vector2.Zero, it.rotation, it.fontSize, 0, Straight(it.shadowColor, alpha));
        if (it.outlineWidth > 0 && it.outlineColor.a > 0)
        {
            // Shadow and outline fade with the text: an outline alpha of 0.5 on text at alpha 0.5
            // is drawn at 0.25.
            var oc = Straight(it.outlineColor, alpha);
            foreach (var d in OutlineDirs)
            {
                // Normalising keeps diagonal copies at the same distance as straight ones: a width
                // of 4 moves a diagonal copy about 2.83 on each axis.
                var off = Vector2.Normalize(d) * it.outlineWidth;
                Raylib.DrawTextPro(font, it.text, pos + off, Vector2.Zero, it.rotation, it.fontSize, 0, oc);
            }
        }
        Raylib.DrawTextPro(font, it.text, pos, Vector2.Zero, it.rotation, it.fontSize, 0, Straight(it.color, 1));
    }

    private void SetMode(Mode m)
    {
        if (m == mode) return;
        if (mode != Mode.None) Raylib.EndBlendMode();
        mode = m;
        if (m == Mode.Premultiplied) Raylib.BeginBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        else if (m == Mode.Text)
        {
            // Font pixels are straight alpha: colour by its alpha, coverage added to what is below.
            Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        }
    }

    private void SetFill(PColor fill)
    {
        bool want = fill.a > 0;
        if (!want && !fillActive) return;
        if (want && fillActive && fill == currentFill) return;
        // Ending the old shader flushes the quads waiting on it. A uniform holds for a whole
        // batch, so without this they would take the new colour.
        if (fillActive) Raylib.EndShaderMode();
        fillActive = want;
        currentFill = fill;
        if (want)
        {
            Raylib.BeginShaderMode(fillShader);
            var v = new Vector4(fill.r, fill.g, fill.b, Math.Clamp(fill.a, 0, 1));
            Raylib.SetShaderValue(fillShader, fillLoc, &v, ShaderUniformDataType.Vec4);
        }
    }

    private void SetClip(bool on, ClipRect clip)
    {
        if (!on && !clipActive) return;
        // Neighbouring items often share a clip, and an equal rectangle leaves the batch unbroken.
        if (on && clipActive && clip.x == currentClip.x && clip.y == currentClip.y && clip.width == currentClip.width && clip.height == currentClip.height) return;
        if (clipActive) Raylib.EndScissorMode();
        clipActive = on;
        currentClip = clip;
        if (on) Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
    }

    /// <summary>
    /// Rounds to nearest and clamps: 0.5 gives 128, and values above 1 give 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    private static RColor Straight(PColor c, float alphaScale) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a * alphaScale));
    private static RColor Premultiply(PColor c)
    {
        float a = Math.Clamp(c.a, 0, 1);
        return new RColor(ToByte(c.r * a), ToByte(c.g * a), ToByte(c.b * a), ToByte(a));
    }

    public void Dispose()
    {
        foreach (var t in pages) Raylib.UnloadTexture(t);
        pages.Clear();
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
        // When compilation failed, fillShader may be raylib's own default, which is not this
        // class's to unload. The font is left alone too, as the host unloads it.
        if (fillShaderOk) Raylib.UnloadShader(fillShader);
    }
}

/// <summary>Text widths from the loaded font, so wrapping matches what is drawn.</summary>
internal sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly Font font;
    public RaylibFontMetrics(Font font) { this.font = font; }
    /// <summary>
    /// Spacing is 0 here and in DrawText; the two must stay equal or measured widths drift from
    /// drawn ones.
    /// </summary>
    public float Measure(string text, float size) => text.Length == 0 ? 0 : Raylib.MeasureTextEx(font, text, size, 0).X;
    public float LineHeight(float size) => size * 1.2f;
}
