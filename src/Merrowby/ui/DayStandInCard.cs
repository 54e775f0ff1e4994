using System.Numerics;
using Merrowby.Platform;
using Merrowby.Platform.Host;
using Merrowby.Platform.Localisation;
using Merrowby.Platform.Ui;

/// <summary>
/// A small card that stands where a day screen goes (day completed, the end-of-day reward, the new day): its
/// title, the day's number and Continue, so the day cycle can be seen and passed.
/// </summary>
public sealed class DayStandInCard
{
    public readonly RectTransform root;
    public readonly Button continueButton;
    public bool continued;

    public DayStandInCard(Transform parent, string titleTerm, int dayNumber)
    {
        root = PanelArt.Card("DayCard", parent, new Vector2(820, 520), titleTerm, out var close);
        close.gameObject.SetActive(false);
        string format = Localization.Translate("Days/Day") ?? "Day {0}";
        PanelArt.OutlinedLabel("DayNumber", root.transform, new Vector2(0, 30), new Vector2(700, 130), string.Format(format, dayNumber), 96, false);
        continueButton = SmallPanelTemplates.Button("ContinueButton", root.transform, new Vector2(0, -170), new Vector2(340, 110), PanelArt.Green, "Days/Continue", out _);
        continueButton.onClick.AddListener(Continue);
    }

    public void Continue() => continued = true;
}
