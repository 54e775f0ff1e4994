/// <summary>One gift as the display shows it: its texts, its type and how much of it.</summary>
public sealed class RewardInfoPanel
{
    public string header;
    public string text;
    public string buttonText;
    public string rewardType;
    public int quantity;

    public RewardInfoPanel(string header, string text, string buttonText, string rewardType, int quantity)
    {
        this.header = header;
        this.text = text;
        this.buttonText = buttonText;
        this.rewardType = rewardType;
        this.quantity = quantity;
    }
}
