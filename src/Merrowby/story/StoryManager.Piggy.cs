using System.Collections;
using Merrowby.Platform;
using Merrowby.Platform.Content;
using Merrowby.Platform.Host;
using Merrowby.Platform.Ui;

// The guinea pig: the player picks one of three, then Zorir brings it into the cafe.
public partial class StoryManager
{
    public RectTransform? choosePiggyPanel;
    ContentHandle<SceneObject>? piggyHandle;
    int piggyRun;

    public virtual void ChoosePiggy()
    {
        int run = ++piggyRun;
        // Each choice waits for its own pick, never for the last run's.
        piggyNumber = -1;
        StartRoutine(ChoosePiggyRoutine(run));
    }

    IEnumerator ChoosePiggyRoutine(int run)
    {
        var ui = UIPanelManager.manager;
        ReleasePiggyPanel();
        ui?.DarkenScreen(null);
        bool ok = false;
        if (canvasMemoryManager != null && canvasMemoryManager.IsAlive)
        {
            var h = canvasMemoryManager.LoadChoosePiggyPanel(handle => PiggyPanelLoaded(handle, run));
            piggyHandle = h;
            yield return WaitForLoad(h, "the choose-piggy panel", r => ok = r);
        }
        else Log.Error("Stories: there is no cafe canvas to load the choose-piggy panel on; the choice is skipped.");
        if (run != piggyRun) yield break;
        var panel = choosePiggyPanel;
        if (!ok || panel == null || !panel.IsAlive)
        {
            // Nobody can pick from a panel that is not there: the pet keeps its coat and the story goes on.
            ui?.LightenScreen(null);
            ReleasePiggyPanel();
            yield return null;
            OnPiggyChosen?.Invoke();
            yield break;
        }
        if (ui != null) ui.OpenPanelTween(panel, false, true);
        else panel.gameObject.SetActive(true);
        while (piggyNumber == -1)
        {
            if (run != piggyRun) yield break;
            yield return null;
        }
        if (ProgressManager.manager is { } pm) pm.piggyChosen = piggyNumber;
        OnPiggyChosen?.Invoke();
    }

    /// <summary>Wires the three choices; a load that comes back for an older run is let go at once.</summary>
    public void PiggyPanelLoaded(ContentHandle<SceneObject> handle) => PiggyPanelLoaded(handle, piggyRun);

    void PiggyPanelLoaded(ContentHandle<SceneObject> handle, int run)
    {
        var o = handle.Result;
        if (o == null || !o.IsAlive) return;
        if (run != piggyRun || !ReferenceEquals(handle, piggyHandle)) { handle.Release(); return; }
        var holder = o.GetComponent<ChoosePiggyPanelAccessor>();
        if (holder?.rectTransform == null)
        {
            Log.Error("Stories: the choose-piggy panel carries no panel.");
            handle.Release();
            return;
        }
        holder.rectTransform.gameObject.SetActive(false);
        choosePiggyPanel = holder.rectTransform;
        holder.choosePiggy0?.onClick.AddListener(() => ChoosePiggyNumber(0));
        holder.choosePiggy1?.onClick.AddListener(() => ChoosePiggyNumber(1));
        holder.choosePiggy2?.onClick.AddListener(() => ChoosePiggyNumber(2));
    }

    /// <summary>A pick: the first one counts; the panel leaves the stack by its own identity and is released.</summary>
    public void ChoosePiggyNumber(int n)
    {
        if (n < 0 || n > 2) { Log.Error($"Stories: there is no guinea pig {n} to choose."); return; }
        if (piggyNumber != -1 || choosePiggyPanel == null) return;
        piggyNumber = n;
        var ui = UIPanelManager.manager;
        ui?.LightenScreen(null);
        var panel = choosePiggyPanel;
        if (ui != null && panel.IsAlive) ui.ClosePanelTween(panel, false, true, false);
        ReleasePiggyPanel();
    }

    void ReleasePiggyPanel()
    {
        var h = piggyHandle;
        piggyHandle = null;
        choosePiggyPanel = null;
        h?.Release();
    }

    public virtual void ZorirBringsPiggy()
    {
        var pm = ProgressManager.manager;
        var director = Director;
        var pet = director?.guineaPigCharacter is { } g && g.IsAlive ? g : null;
        // Already in the shop: it stops running and starts over from its first point.
        if (pet != null && pm?.isPiggyInShop == true)
        {
            pet.SetCanMove(false);
            pet.PutInFirstPosition();
        }
        if (pm != null)
        {
            pm.isPiggyInShop = true;
            pm.isZorirInShop = true;
        }
        var zorir = director?.friendCharacter is { } z && z.IsAlive ? z : null;
        if (zorir != null)
        {
            zorir.gameObject.SetActive(true);
            zorir.sorter?.InitCharacterSortingOrder();
        }
        if (uiManager != null && uiManager.IsAlive) uiManager.StartRoutine(uiManager.ShowDarkLayerAllScreen(1f, false));
        if (pet != null) director!.cameraManager?.MoveCamera(pet.Position, 0);
        if (director != null)
        {
            if (Ziza is { } ziza) director.PutCharacterInGuineaPigPosition(ziza);
            if (zorir != null) director.PutCharacterInGuineaPigPosition(zorir);
        }
        if (pet != null)
        {
            pet.gameObject.SetActive(true);
            pet.SetSkin();
            pet.StartGuineaPig();
        }
        OnZorirBringsPiggyEnded?.Invoke();
    }
}
