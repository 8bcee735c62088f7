using engine;

namespace gameplay;

/// <summary>What both publisher bridges share: the manager component that reports pause and resume.</summary>
public static class GantrixMobileBase
{
    public const string ManagerObjectName = "GantrixMobile";

    /// <summary>Makes sure a manager exists, creating the scene object "GantrixMobile" with one when there is none.</summary>
    /// <summary>Null without a running engine, which has no scene to put it in.</summary>
    public static GantrixMobileManger? InitManager()
    {
        if (GantrixMobileManger.Instance is { } manager) return manager;
        if (EngineRuntime.current is null) return null;
        return new SceneObject(ManagerObjectName).AddComponent<GantrixMobileManger>();
    }
}
