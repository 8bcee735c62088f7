/*
 * Publishes one live component as the shared instance: OnCreate claims the slot and OnDestroy
 * frees it. A second component arriving meanwhile logs an error and stays unregistered, though it
 * still exists. Readers such as DeveloperRun get null before creation and after destruction, so
 * they must test for it.
 */
using engine;
using ostrum;

namespace gameplay;

/// <summary>The start scene's switches for this build; one instance, reachable through <see cref="instance"/>.</summary>
public class DynamicConfig : Component
{
    private static DynamicConfig? instance_;

    public bool isDeleteAll = false;
    public bool isDebugAD = true;
    public bool isDebugUmengKey = true;
    public bool isDebugMode = true;
    public bool isPrintLog = true;
    public bool isConfigEncrypt = false;
    public string channelName = "";
    public string androidUmengID = "";
    public string androidDebugUmengID = "";
    public string iosUmengID = "";
    public string iosDebugUmengID = "";

    public static DynamicConfig? instance => instance_.IsNull() ? null : instance_;

    public string GetUmengID() => isDebugUmengKey ? androidDebugUmengID : androidUmengID;

    protected override void OnCreate()
    {
        if (!instance_.IsNull() && instance_ != this)
        {
            LogSystem.Error("DynamicConfig should be single!");
            return;
        }
        instance_ = this;
    }

    protected override void OnDestroy()
    {
        // Destroying a rejected duplicate must leave the registered instance in place.
        if (instance_ == this) instance_ = null;
    }
}
