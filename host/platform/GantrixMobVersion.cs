/*
 * Holds one version text as a compile-time constant.
 */
namespace gameplay;

public static class GantrixMobVersion
{
    public const string Ad_Version = "1.5.0";
}
