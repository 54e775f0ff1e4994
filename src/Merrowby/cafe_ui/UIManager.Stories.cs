/// <summary>What the HUD tells the stories.</summary>
public partial class UIManager
{
    /// <summary>The player accepted their first reward.</summary>
    public event Action? OnFirstRewardAccepted;

    public void RaiseFirstRewardAccepted() => OnFirstRewardAccepted?.Invoke();
}
