// The win streak lives in the preferences; only a paid re-activation goes with the progress, beside its coins.
public partial class ProgressManager
{
    /// <summary>The loss a re-activation was paid for, saved with the coins it took; empty once the activation landed.</summary>
    public string streakActivationPaidFor = "";
}
