using Merrowby.Platform.Host;

/// <summary>The cafe's HUD and notebook over a bench cafe, wired to a panel stack as the cafe scene wires them.</summary>
static class CafeUiRig
{
    public static (UIManager hud, UITasksManager list) Attach(CafeWorldBuilder.World world, UIPanelManager panels)
    {
        UIPanelManager.manager = panels;
        var root = new SceneObject("CafeCanvas");
        global::Ui.Canvas(root, 10);
        var hud = root.AddComponent<UIManager>();
        var list = root.AddComponent<UITasksManager>();
        hud.tasksManager = world.tasks;
        world.tasks.uiManager = hud;
        world.tasks.uiTasksManager = list;
        panels.uiManager = hud;
        panels.uiTasksManager = list;
        hud.BuildHud();
        hud.StartUI();
        return (hud, list);
    }
}
