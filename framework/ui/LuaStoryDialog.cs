using engine;

namespace ostrum;

/// <summary>
/// A story dialog for scripts: <see cref="onShow"/> hears each new story with the typed fraction, and
/// <see cref="onPercent"/> each later fraction of the same story (<c>dialog.onShow = function(id, p) ... end</c>).
/// A failing hook is logged and the dialog goes on.
/// </summary>
public class LuaStoryDialog : StoryDialogBase
{
    public Action<int, float>? onShow;
    public Action<float>? onPercent;

    public override void Show(int storyId, float percent)
    {
        if (onShow is null) return;
        try
        {
            onShow(storyId, percent);
        }
        catch (Exception e)
        {
            LogSystem.Error("story dialog {0} show {1} failed: {2}", sceneObject.name, storyId, e.Message);
        }
    }

    public override void SetShowContentPercent(float p)
    {
        if (onPercent is null) return;
        try
        {
            onPercent(p);
        }
        catch (Exception e)
        {
            LogSystem.Error("story dialog {0} failed: {1}", sceneObject.name, e.Message);
        }
    }
}
