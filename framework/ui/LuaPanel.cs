using engine;

namespace ostrum;

/// <summary>
/// A panel for scripts, which cannot derive from <see cref="UIBase"/>: each hook calls the function a
/// script set in the same-named field (<c>panel.onOpen = function() ... end</c>). A failing hook is
/// logged with the panel's id and the panel goes on as if the hook had returned.
/// </summary>
public sealed class LuaPanel : UIBase
{
    public Action? onInit;
    public Action? onTick;
    public Action? onCreate;
    public Action? onOpen;
    public Action? onOpenComplete;
    public Action? onClose;
    public Action? onCloseCallback;
    public Action? onCloseComplete;
    public Action? onHide;
    public Action? onRelease;

    /// <summary>Instantiates the panel's object now, so a script can bind it before the first open.</summary>
    public new void Create() => base.Create();

    /// <summary>Runs <paramref name="onClick"/> on the button's clicks while the panel may be clicked and is not opening.</summary>
    public new void RegisterButtonAction(Button button, Action onClick) => base.RegisterButtonAction(button, onClick);

    protected override void OnInit() => Call(onInit, nameof(onInit));
    protected override void OnTick() => Call(onTick, nameof(onTick));
    protected override void OnCreate() => Call(onCreate, nameof(onCreate));
    protected override void OnOpen() => Call(onOpen, nameof(onOpen));
    protected override void OnOpenComplete() => Call(onOpenComplete, nameof(onOpenComplete));
    protected override void OnClose() => Call(onClose, nameof(onClose));
    protected override void OnCloseCallback() => Call(onCloseCallback, nameof(onCloseCallback));
    protected override void OnCloseComplete() => Call(onCloseComplete, nameof(onCloseComplete));
    protected override void OnHide() => Call(onHide, nameof(onHide));
    protected override void OnRelease() => Call(onRelease, nameof(onRelease));

    private void Call(Action? hook, string name)
    {
        if (hook is null) return;
        try
        {
            hook();
        }
        catch (Exception e)
        {
            LogSystem.Error("ui {0} {1} failed: {2}", ID, name, e.Message);
        }
    }
}
