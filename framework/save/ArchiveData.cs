namespace ostrum;

/// <summary>Base of a data object that tracks whether it changed.</summary>
[Serializable]
public abstract class ArchiveData
{
    private bool is_dirty_;

    public bool isDirty => is_dirty_;

    public void SetDirty(bool isDirty) => is_dirty_ = isDirty;
}
