using engine;

namespace ostrum;

/// <summary>
/// Base of story dialog panels, which a story-dialog track drives: each frame of a clip calls
/// <see cref="ShowStory"/>, which shows a new story line with <see cref="Show"/> and then updates how
/// much of it is typed out with <see cref="SetShowContentPercent"/>.
/// </summary>
public class StoryDialogBase : Component
{
    protected int last_show_story_id_ = -1;

    /// <summary>The story shown now; -1 when none.</summary>
    public int lastShowStoryId => last_show_story_id_;

    /// <summary>
    /// Shows story <paramref name="storyId"/> at point <paramref name="t"/> (0..1) of its clip: the text
    /// waits for the first <paramref name="delayPercent"/> of the clip, then is typed out over
    /// <paramref name="durationPercent"/> of it. The panel's object is activated if it is not.
    /// </summary>
    public void ShowStory(int storyId, float t, float delayPercent, float durationPercent)
    {
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
        float fraction;
        if (t <= delayPercent) fraction = 0;
        else if (t - delayPercent < durationPercent) fraction = (t - delayPercent) / durationPercent;
        else fraction = 1;
        if (storyId == last_show_story_id_)
        {
            SetShowContentPercent(fraction);
            return;
        }
        last_show_story_id_ = storyId;
        Show(storyId, fraction);
    }

    /// <summary>Forgets the shown story, so the same story shows afresh next time.</summary>
    public void Clear() => last_show_story_id_ = -1;

    public virtual void Show(int storyId, float percent) { }

    public virtual void SetShowContentPercent(float p) { }
}
