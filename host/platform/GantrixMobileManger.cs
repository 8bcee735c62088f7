using engine;

namespace gameplay;

/// <summary>The publisher bridge's component: kept across scene loads, it reports application pause and resume.</summary>
public class GantrixMobileManger : Component
{
    private static GantrixMobileManger? instance_;

    public static GantrixMobileManger? Instance => instance_.IsNull() ? null : instance_;

    protected override void OnCreate()
    {
        if (Instance is not null) return;
        instance_ = this;
        if (transform.parent is null) SceneLoader.KeepAcrossLoads(sceneObject);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Only the one live manager reports, so a pause is told to the publisher once.
        if (Instance != this) return;
        if (paused) GantrixMobileAndroid.onPause();
        else GantrixMobileAndroid.onResume();
    }

    protected override void OnDestroy()
    {
        if (instance_ == this) instance_ = null;
    }
}
