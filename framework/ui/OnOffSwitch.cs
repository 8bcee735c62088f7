using engine;

namespace ostrum;

/// <summary>A two-image toggle button: a click flips it, showing <see cref="onImg"/> when on and <see cref="offImg"/> when off.</summary>
public sealed class OnOffSwitch : Component
{
    /// <summary>Told the new state whenever it changes by a click or through <see cref="isOn"/>.</summary>
    public readonly UIValueEvent<bool> onValueChanged = new();
    public Image? onImg;
    public Image? offImg;
    public bool m_isOn;

    private Button? button_;

    public bool isOn
    {
        get => m_isOn;
        set
        {
            if (value == m_isOn) return;
            m_isOn = value;
            RefreshStatus(true);
        }
    }

    protected override void OnEnable()
    {
        if (button_ is not null) return;
        button_ = GetComponent<Button>();
        button_?.onClick.AddListener(OnClick);
        RefreshStatus(false);
    }

    protected override void OnDestroy() => button_?.onClick.RemoveListener(OnClick);

    private void OnClick() => isOn = !isOn;

    public void RefreshStatus(bool isTriggerAction)
    {
        if (!onImg.IsNull()) onImg!.sceneObject.SetActive(m_isOn);
        if (!offImg.IsNull()) offImg!.sceneObject.SetActive(!m_isOn);
        if (isTriggerAction) onValueChanged.Invoke(m_isOn);
    }
}
