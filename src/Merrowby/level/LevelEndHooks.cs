using System.Collections;
using System.Globalization;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>Where the level's end reaches the bank and the live events' win streak. The scene flow fills the streak
/// in; unfilled, the level ends as an offline game without a streak event would.</summary>
public static class LevelEndHooks
{
    /// <summary>Opens the bank over the given panel (the panel to reopen when the bank closes).</summary>
    static readonly EngineSlot<Action<object?>> OpenBankFromPanelSlot = new(() => static panel => OpenBankOver(panel));
    public static Action<object?> OpenBankFromPanel { get => OpenBankFromPanelSlot.Value; set => OpenBankFromPanelSlot.Value = value; }

    /// <summary>The win streak's state (0 when no streak event runs).</summary>
    static readonly EngineSlot<Func<int>> StreakStateSlot = new(() => static () => 0);
    public static Func<int> StreakState { get => StreakStateSlot.Value; set => StreakStateSlot.Value = value; }

    /// <summary>The win streak loses a step when a level is given up.</summary>
    static readonly EngineSlot<Action> LowerStreakSlot = new(() => static () => { });
    public static Action LowerStreak { get => LowerStreakSlot.Value; set => LowerStreakSlot.Value = value; }

    /// <summary>The win streak gains a step when a level is won.</summary>
    static readonly EngineSlot<Action> RaiseStreakSlot = new(() => static () => { });
    public static Action RaiseStreak { get => RaiseStreakSlot.Value; set => RaiseStreakSlot.Value = value; }

    /// <summary>
    /// Over an open panel (the out-of-moves panel, or any panel on the stack) the bank takes its place and gives it back
    /// on closing, with the screen still dark; with no such panel the bank opens on its own.
    /// </summary>
    static void OpenBankOver(object? panel)
    {
        var ui = UIPanelManager.manager;
        if (ui == null || !ui.IsAlive)
        {
            Log.Info("The bank is not available here; the continue waits for coins");
            return;
        }
        var rt = panel switch
        {
            RectTransform r => r,
            LevelEndPanels p => p.noMoreMovesRectTransform,
            _ => null,
        };
        if (rt != null && ui.IsOpened(rt)) ui.OpenBankPanelFromOtherPanel(rt, true);
        else ui.OpenBankPanel(false);
    }
}
