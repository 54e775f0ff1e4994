namespace Merrowby.Metagame;

/// <summary>
/// Who holds starting a task back: each holder (the task panel's swell, the notebook's removal of executed cards)
/// claims and releases its own, and a task starts only while nobody holds a claim, so one holder finishing never
/// lifts another's block in the middle of an index shift.
/// </summary>
public partial class TasksManager
{
    /// <summary>One holder of the block, named for the log.</summary>
    public sealed class Holder(string name)
    {
        public override string ToString() => name;
    }

    readonly HashSet<Holder> executionClaims = new();
    // The old single flag, kept for whoever still sets it: one holder among the others.
    readonly Holder flagHolder = new("the start flag");

    public bool ExecutionBlocked => executionClaims.Count > 0;

    public bool IsClaimedBy(Holder holder) => executionClaims.Contains(holder);

    /// <summary>Holds starting back for <paramref name="holder"/>; claiming twice is one claim.</summary>
    public void ClaimExecutionBlock(Holder holder) => executionClaims.Add(holder);

    /// <summary>Gives up <paramref name="holder"/>'s claim only; the others stand.</summary>
    public void ReleaseExecutionBlock(Holder holder) => executionClaims.Remove(holder);

    /// <summary>True while any holder blocks starting; setting it claims or releases the flag's own hold.</summary>
    public bool preExecuteTaskBlocked
    {
        get => ExecutionBlocked;
        set { if (value) ClaimExecutionBlock(flagHolder); else ReleaseExecutionBlock(flagHolder); }
    }

    internal string DescribeClaims() => string.Join(", ", executionClaims);
}
