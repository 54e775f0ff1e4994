using Merrowby.Platform.Host;
using Merrowby.Platform.Storage;

namespace Merrowby
{
    /// <summary>Keeps the link that opened the application (or arrived while it runs) for the cafe's sequence.</summary>
    public class DeepLinkManager : Component
    {
        /// <summary>Links are outside input; anything longer than this is cut before it is stored.</summary>
        public const int MaxLinkLength = 512;

        static readonly EngineSlot<DeepLinkManager?> InstanceSlot = new();
        public static ref DeepLinkManager? Instance => ref InstanceSlot.Ref;

        public string DeeplinkURL = "";

        public override void Awake()
        {
            if (!PersistentSingleton.Claim(this, ref Instance)) return;
            Application.deepLinkActivated += onDeepLinkActivated;
            string url = Application.absoluteURL;
            Store(string.IsNullOrEmpty(url) ? ConstantStrings.NotOpenedFromURLValue : url);
        }

        public override void OnDestroy()
        {
            if (Instance != this) return;
            Application.deepLinkActivated -= onDeepLinkActivated;
            Instance = null;
        }

        public void onDeepLinkActivated(string url) => Store(string.IsNullOrEmpty(url) ? ConstantStrings.NotOpenedFromURLValue : url);

        void Store(string url)
        {
            if (url.Length > MaxLinkLength) url = url[..MaxLinkLength];
            DeeplinkURL = url;
            Prefs.SetString(ConstantStrings.PlayerPrefs_DeepLinkURL, url);
            Prefs.Save();
        }
    }
}
