/*
 * Turns the two pairs of lock and unlock events into one blocked flag on UIPanelManager and one
 * fade layer, for as long as the component is enabled. No count of locks is kept: after two
 * starts, a single finish or unlock event lifts the block.
 */
using Merrowby.Platform.Host;

namespace Merrowby
{
    /// <summary>Locks the cafe behind a fade while a sign-in workflow runs.</summary>
    public class ReloadProgressFromCloudLocker : Component
    {
        public SceneObject? fadeLayer;

        public override void OnEnable()
        {
            SocialEventsManager.OnStartSignInWorkflow += LockMetagame;
            EventsManager.OnMetagameLocked += LockMetagame;
            SocialEventsManager.OnFinishSignInWorkflow += UnlockMetagame;
            EventsManager.OnMetagameUnlocked += UnlockMetagame;
        }

        /// <summary>
        /// Mirrors OnEnable line for line; a handler left behind would keep this component
        /// reachable and run it while disabled.
        /// </summary>
        public override void OnDisable()
        {
            SocialEventsManager.OnStartSignInWorkflow -= LockMetagame;
            EventsManager.OnMetagameLocked -= LockMetagame;
            SocialEventsManager.OnFinishSignInWorkflow -= UnlockMetagame;
            EventsManager.OnMetagameUnlocked -= UnlockMetagame;
        }

        public void LockMetagame()
        {
            var ui = UIPanelManager.manager;
            if (ui != null) ui.metagameUIBlocked = true;
            if (SceneObject.Alive(fadeLayer)) fadeLayer!.SetActive(true);
        }

        /// <summary>
        /// With no ProgressManager the comparison yields false, so the cafe is unblocked.
        /// </summary>
        public void UnlockMetagame()
        {
            var ui = UIPanelManager.manager;
            // The title screen keeps the cafe blocked under it.
            if (ui != null) ui.metagameUIBlocked = ProgressManager.manager?.InInitialScreen == true;
            if (SceneObject.Alive(fadeLayer)) fadeLayer!.SetActive(false);
        }
    }
}
