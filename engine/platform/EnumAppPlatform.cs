/*
 * Tells three app platforms apart; an unset value reads as DESKTOP, which is zero.
 */
namespace engine;

public enum EnumAppPlatform
{
    DESKTOP,
    ANDROID,
    IOS,
}
