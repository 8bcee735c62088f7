using engine;

namespace gameplay;

/// <summary>The developer tool bar: a scene object shown and hidden, with a close button.</summary>
public class GMToolBar
{
    public Action? OnClose;
    private SceneObject? root_;
    private Button? close_btn_;

    public SceneObject? root => root_;

    /// <summary>Takes the bar's object; a click on its child "CloseBtn" closes it.</summary>
    public void Create(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        close_btn_?.onClick.RemoveListener(OnClickCloseBtn);
        root_ = obj;
        close_btn_ = obj.Find("CloseBtn")?.GetComponent<Button>();
        close_btn_?.onClick.AddListener(OnClickCloseBtn);
    }

    public void Show() => root_?.SetActive(true);

    public void Hide() => root_?.SetActive(false);

    public void OnClickCloseBtn()
    {
        Hide();
        OnClose?.Invoke();
    }
}
