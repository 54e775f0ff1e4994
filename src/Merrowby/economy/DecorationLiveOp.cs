public partial class DecorationLiveOp : LiveOpWithTimer
{
    public const string DefaultTokenSprite = "ui_deco_token";

    public int AvailableTokens;
    /// <summary>Tokens a won level pays, by announced difficulty (normal, hard, super hard).</summary>
    public int[] tokensPerLevel = { 1, 2, 3 };
    /// <summary>The status bar's counter the won level's token flies to; the first counter to show registers itself.</summary>
    public DecorationTokensStatusBar? DecorationTokensStatusBar;

    public DecorationLiveOp(LiveOpInfo info) : base(info)
    {
        if (info.decorationEvent is { } r) tokensPerLevel = new[] { r.levelTokens, r.hardLevelTokens, r.superHardLevelTokens };
    }

    public virtual string GetTokenSprite() => liveOpInfo.decorationEvent?.tokenSprite is { Length: > 0 } s ? s : DefaultTokenSprite;

    public int GetTokensPerLevel(AnnouncedDifficulty difficulty)
    {
        int i = (int)difficulty;
        return i >= 0 && i < 3 && i < tokensPerLevel.Length ? tokensPerLevel[i] : 0;
    }
}

