using engine;

namespace ostrum;

/// <summary>Entry points to the store page and to sharing.</summary>
public static class RateShareUtil
{
    /// <summary>The game's web store page on Android, its App Store page on iOS; nothing elsewhere.</summary>
    public static void GotoRate()
    {
        switch (AppPlatform.current)
        {
            case EnumAppPlatform.ANDROID:
                AppLinks.Open(StoreSettings.Instance.androidWebStoreLink);
                break;
            case EnumAppPlatform.IOS:
                AppLinks.Open(StoreSettings.Instance.iosStoreLink);
                break;
        }
    }

    /// <summary>Declared for the platforms that bring sharing; does nothing here.</summary>
    public static void ShareText(string txt, string title) { }
}
