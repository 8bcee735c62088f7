namespace engine;

public enum EnumImageType
{
    Simple,
    /// <summary>Only a fraction (fillAmount) of the picture is shown, cut along the fill method.</summary>
    Filled,
}
