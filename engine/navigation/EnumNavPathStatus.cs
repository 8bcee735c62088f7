namespace engine;

/// <summary>How far a worked-out path goes: all the way, to the reachable cell nearest the destination, or nowhere.</summary>
public enum EnumNavPathStatus
{
    COMPLETE,
    PARTIAL,
    INVALID,
}
