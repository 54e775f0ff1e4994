using Merrowby.Platform;

public partial class DecorationLiveOp : LiveOpWithTimer
{
    public const string DefaultTokenSprite = "ui_deco_token";

    /// <summary>The status bar's counter the won level's token flies to; the first counter to show registers itself.</summary>
    public DecorationTokensStatusBar? DecorationTokensStatusBar;
    readonly Action<AnnouncedDifficulty> addTokens;

    public DecorationLiveOp(LiveOpInfo info) : base(info)
    {
        addTokens = AddTokens;
        EventsManager.OnLevelWon += addTokens;
    }

    /// <summary>The player's tokens of this event, kept in the registry by the event's name.</summary>
    public int AvailableTokens
    {
        get => LiveOpsLocator.GetDecorationTokens(GetLiveOpName());
        set => LiveOpsLocator.SetDecorationTokens(GetLiveOpName(), value);
    }

    public virtual string GetTokenSprite() => liveOpInfo.tokenSprite is { Length: > 0 } s ? s : DefaultTokenSprite;
    public string GetTokenName() => liveOpInfo.tokenName;

    public int GetTokensPerLevel(AnnouncedDifficulty difficulty) => difficulty switch
    {
        AnnouncedDifficulty.NORMAL => liveOpInfo.levelTokens,
        AnnouncedDifficulty.HARD => liveOpInfo.hardLevelTokens,
        AnnouncedDifficulty.SUPERHARD => liveOpInfo.superHardLevelTokens,
        _ => 0,
    };

    /// <summary>A won level's tokens, for an event that runs and was announced. The level's end saves them.</summary>
    public void AddTokens(AnnouncedDifficulty difficulty)
    {
        // An event left behind by a rebuilt registry would pay the same name twice.
        if (!LiveOpsLocator.liveOps.Contains(this)) { EventsManager.OnLevelWon -= addTokens; return; }
        if (!IsAvailable() || !HasBeenActivated()) return;
        int tokens = GetTokensPerLevel(difficulty);
        if (tokens <= 0) return;
        AvailableTokens += tokens;
        EventsManager.FireVirtualCurrencyDecorationEarned(tokens, liveOpInfo.tokenName);
    }

    public void SubstractTokens(int tokens)
    {
        AvailableTokens -= tokens;
        if (DecorationTokensStatusBar != null && DecorationTokensStatusBar.IsAlive) DecorationTokensStatusBar.UpdateTokens();
    }
}
