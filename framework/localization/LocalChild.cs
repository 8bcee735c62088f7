using engine;

namespace ostrum;

/// <summary>
/// Shows the one direct child whose name is the active language's text for <see cref="key"/> and
/// hides its other direct children (deeper descendants are left alone).
/// </summary>
public class LocalChild : LocalComponent
{
    public string key = "";
    [SerializedField] private string active_child_name_ = "";

    public LocalChild() : base(true) { }

    public string activeChildName => active_child_name_;

    protected override void OnLanguageChanged()
    {
        is_dirty_ = true;
        if (isChangeImmediately) Apply();
    }

    public void SetLocalChild()
    {
        if (!is_dirty_) return;
        active_child_name_ = Localization.instance.GetText(key);
        var t = transform;
        // Activating a child runs its hooks, which may reorder siblings; walk a snapshot.
        var children = new Transform[t.childCount];
        for (var i = 0; i < children.Length; i++) children[i] = t.GetChild(i);
        foreach (var child in children) SetChildActive(child.sceneObject);
        is_dirty_ = false;
    }

    public void SetChildActive(SceneObject obj) => obj.SetActive(obj.name == active_child_name_);

    protected override void Apply() => SetLocalChild();
}
