using Merrowby.Platform.Host;
using Merrowby.Platform.Services;
using Merrowby.Platform.Ui;
using Merrowby.Tests.Ui;

namespace Merrowby.Tests.Economy;

/// <summary>The shared canvas with the real bank catalogue, a fresh progress and the bank's templates.</summary>
internal sealed class BankFixture : IDisposable
{
    public readonly PanelWorld W = new();
    public readonly BankManager Bank;
    public readonly ProgressManager Pm;
    public UIPanelManager Ui => W.Ui;

    public BankFixture(IStore? store = null)
    {
        var o = new SceneObject("Managers");
        Bank = o.AddComponent<BankManager>();
        Pm = o.AddComponent<ProgressManager>();
        Pm.InitCollections();
        Pm.progressInitialized = true;
        PurchaseManager.store = store;
    }

    /// <summary>Loads the bank and the purchase blocker and lets them arrive.</summary>
    public void LoadBank()
    {
        SharedCanvasMemoryManager.LoadBankPanel();
        SharedCanvasMemoryManager.LoadPurchaseResources();
        W.Step(2);
        Assert.NotNull(Ui.bankPanelRectTransform);
    }

    /// <summary>Opens the bank from the coin pill and waits for the complete bank behind it.</summary>
    public void OpenFromPill()
    {
        Ui.OpenBankPanel(true);
        Assert.True(W.World.StepUntil(() => Ui.completeBankPanel != null, 300), "the complete bank never arrived");
    }

    public bool BankOnTop => Ui.bankPanelRectTransform is { } bank && Ui.LastOpenedPanel() == bank && bank.gameObject.activeInHierarchy;

    public void Dispose() => W.Dispose();
}
