using Merrowby.Platform.Host;
using Merrowby.Platform.Tweens;
using Merrowby.Platform.Ui;

/// <summary>
/// Punches the letters of a text one after another. Spaces keep their place in the timing, so a word gap shows
/// as a pause. Runs on real time, so a paused level never freezes a title.
/// </summary>
public class PunchScaleTMProTextAnimation : Component
{
    public TextLabel? text;
    public float punch = 1.25f;
    public float time = 0.45f;
    public int vibrato = 2;
    public float elasticity = 0.5f;
    public float insertTime = 0.025f;
    /// <summary>While set the animation does not start by itself.</summary>
    public bool waitForTransformation = true;
    public bool tweenRun;

    float clock;
    int letters;
    bool playing;

    public override void Awake() => text ??= gameObject.GetComponent<TextLabel>();

    public override void Update()
    {
        if (!tweenRun && !waitForTransformation)
        {
            tweenRun = true;
            PerformAnimation();
            return;
        }
        if (!playing) return;
        clock += Time.unscaledDeltaTime;
        Apply();
    }

    public void PerformAnimation()
    {
        if (text == null || !text.IsAlive) return;
        letters = text.textInfo.characterCount;
        clock = 0f;
        playing = true;
        Apply();
    }

    /// <summary>When letter <paramref name="index"/> starts its punch; negative for a letter that does not punch.</summary>
    public float LetterStartTime(int index)
    {
        if (text == null) return -1f;
        var glyphs = text.textInfo.characterInfo;
        if ((uint)index >= (uint)glyphs.Length || !glyphs[index].isVisible) return -1f;
        return index * insertTime;
    }

    /// <summary>The scale of a letter <paramref name="elapsed"/> seconds after the animation began.</summary>
    public float LetterScaleAt(int index, float elapsed)
    {
        float start = LetterStartTime(index);
        if (start < 0f || time <= 0f) return 1f;
        float t = elapsed - start;
        if (t <= 0f || t >= time) return 1f;
        return 1f + punch * PunchCurve.Weight(t / time, time, vibrato, elasticity);
    }

    void Apply()
    {
        if (text == null || !text.IsAlive) { playing = false; return; }
        var glyphs = text.textInfo.characterInfo;
        int n = Math.Min(letters, glyphs.Length);
        for (int i = 0; i < n; i++)
            if (glyphs[i].isVisible) text.SetGlyphScale(i, LetterScaleAt(i, clock));
        float end = (n > 0 ? (n - 1) * insertTime : 0f) + time;
        if (clock < end) return;
        playing = false;
        text.ClearGlyphModifiers();
    }
}
