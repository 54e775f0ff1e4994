using System.Numerics;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The coins-video button at the top of each task list, and the design accepted through a video.
public partial class UITasksManager
{
    public const string AdButtonName = "RewardedAdsTaskPanel";
    public const float AdRowHeight = 112;
    /// <summary>Centred at the top of a page's scrolled content, above its cards.</summary>
    public static readonly Vector2 AdButtonPosition = new(0, -AdRowHeight / 2f);

    /// <summary>Where a list's video button goes: the top of its page's content (the list is built when needed).</summary>
    public Transform? AdButtonParent(TaskType type)
    {
        int k = Array.IndexOf(NotebookTypes, type);
        if (k < 0) return null;
        if (!SceneObject.Alive(taskListRectTransform)) taskList.BuildTaskList();
        var content = taskList.pageContents[k];
        if (!SceneObject.Alive(content)) return null;
        if (!adButtonRefreshQueued && UIPanelManager.manager?.IsOpened(taskListRectTransform) == true)
        {
            // Open now: the cards move down for the button once all three are in.
            adButtonRefreshQueued = true;
            StartRoutine(RefillNextFrame());
        }
        return content!.transform;
    }

    bool adButtonRefreshQueued;

    System.Collections.IEnumerator RefillNextFrame()
    {
        yield return null;
        adButtonRefreshQueued = false;
        if (UIPanelManager.manager?.IsOpened(taskListRectTransform) == true) taskList.FillTaskList();
    }

    /// <summary>Where a page's first row starts: below its video button when it has one.</summary>
    internal float FirstRowTop(int k)
    {
        var content = taskList.pageContents[k];
        if (!SceneObject.Alive(content)) return 0;
        var b = content!.transform.Find(AdButtonName);
        return b != null && b.gameObject.IsAlive && b.gameObject.activeSelf ? AdRowHeight + 8 : 0;
    }

    /// <summary>Opening the lists offers the coins video when the rules allow one; otherwise its buttons go.</summary>
    internal void OfferCoinsVideo()
    {
        var ads = AdsManager.instance;
        if (ads == null || !ads.IsAlive) return;
        if (ads.ShowAdButton(AdType.DailyAd))
        {
            ads.FireAdViewPossible(AdType.DailyAd);
            ads.LoadAdsResources(AdType.DailyAd);
        }
        else ads.RemoveRewardedAdPanelsInstances();
    }
}
