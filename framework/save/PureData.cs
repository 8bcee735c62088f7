namespace ostrum;

/// <summary>Base of a saved data object: its public and marked fields are saved as JSON (<see cref="DataJson"/>).</summary>
[Serializable]
public abstract class PureData
{
}
