namespace ostrum;

/// <summary>Told by <see cref="DataJson"/> after its fields were read back from saved JSON.</summary>
public interface IDeserializeCallback
{
    void OnAfterDeserialize();
}
