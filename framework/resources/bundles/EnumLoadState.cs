namespace ostrum;

/// <summary>The state of one bundle file's loader.</summary>
public enum EnumLoadState
{
    NOT_LOAD = 0,
    LOADING = 1,
    LOADED = 2,
}
