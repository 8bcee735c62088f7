/*
 * Checks how a story dialog turns elapsed time into a typed fraction, and when it shows a story
 * anew instead of just updating that fraction. The nested Dialog records the calls that
 * StoryDialogBase makes on it, so the tests compare a list of strings. Some tests call ShowStory
 * directly; another lets a director drive it through a StoryDialogTrack bound to a panel. The last
 * test concerns only the clip's template and needs no playback.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Story dialogs: the typed fraction over a clip, a story shown once while it lasts, and a story-dialog track driving one.</summary>
public sealed class StoryDialogTests : IDisposable
{
    private readonly UiWorld world_ = new();

    public void Dispose() => world_.Dispose();

    /// <summary>
    /// Show is what the base calls for a new story and SetShowContentPercent for a further update
    /// of the same one. The "show" prefix keeps the two apart in the log.
    /// </summary>
    private sealed class Dialog : StoryDialogBase
    {
        public readonly List<string> heard = new();
        public override void Show(int storyId, float percent) => heard.Add($"show {storyId} {percent:0.##}");
        public override void SetShowContentPercent(float p) => heard.Add($"{p:0.##}");
    }

    /// <summary>
    /// The fraction is (t - delay) / duration held between 0 and 1: at 0.45 s it is (0.45 - 0.2) /
    /// 0.5 = 0.5, and at 0.8 s the raw 1.2 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.7f, 1f)]
    [InlineData(0.8f, 1f)]
    public void TheTextWaitsForTheDelayAndIsTypedOverTheDuration(float t, float fraction)
    {
        var dialog = new SceneObject("Dialog").AddComponent<Dialog>();
        dialog.ShowStory(3, t, 0.2f, 0.5f);
        Assert.Equal($"show 3 {fraction:0.##}", Assert.Single(dialog.heard));
    }

    [Fact]
    public void TheSameStoryUpdatesItsFractionUntilTheDialogIsClearedAndAHiddenPanelShowsItself()
    {
        var o = new SceneObject("Dialog");
        var dialog = o.AddComponent<Dialog>();
        o.SetActive(false);

        dialog.ShowStory(5, 0.25f, 0f, 1f);
        dialog.ShowStory(5, 0.5f, 0f, 1f);
        Assert.True(o.activeSelf);
        Assert.Equal(5, dialog.lastShowStoryId);
        // Clear resets the remembered id to -1, so story 5 counts as new on the next call. Without
        // it, the 0.75 update would appear without "show".
        dialog.Clear();
        Assert.Equal(-1, dialog.lastShowStoryId);
        dialog.ShowStory(5, 0.75f, 0f, 1f);
        dialog.ShowStory(6, 1f, 0f, 1f);

        Assert.Equal(new[] { "show 5 0.25", "0.5", "show 5 0.75", "show 6 1" }, dialog.heard);
    }

    private static SequenceClip Story(int id, float start, float duration, float delay, float typed) =>
        new($"story{id}", new StoryDialogClip { template = new StoryDialogClipBehaviour { storyId = id, msgDelayPercent = delay, msgDurationPercent = typed } }, start, duration);

    [Fact]
    public void ATrackShowsEachClipsStoryOnTheBoundDialogAndAPauseMakesTheSameStoryShowAfresh()
    {
        // Both clips carry story 7 on purpose: a second "show 7" can then only come from the
        // dialog having been cleared between them, not from a change of id. Each lasts one second,
        // so delays and typing times read the same as seconds or as parts of the clip.
        var track = new StoryDialogTrack { name = "Story", streamName = "Story", clips = { Story(7, 0, 1, 0.25f, 0.5f), Story(7, 1, 1, 0, 1) } };
        var director = new SceneObject("Cut").AddComponent<SequenceDirector>();
        director.sequence = new SequenceAsset { tracks = { track } };
        var panel = new SceneObject("Panel");
        var dialog = panel.AddComponent<Dialog>();
        director.BindOutput("Story", panel);

        director.Play();
        world_.runtime.Step(frames: 8, delta: 0.25);

        // Eight frames give nine entries because time 0 is sampled too. The first clip yields 0,
        // 0, 0.5 and 1 at 0 to 0.75 s, for example (0.5 - 0.25) / 0.5 = 0.5; the second covers 1
        // to 2 s, and its end still delivers the full text.
        Assert.Equal(new[] { "show 7 0", "0", "0.5", "1", "show 7 0", "0.25", "0.5", "0.75", "1" }, dialog.heard);
        Assert.Equal(-1, dialog.lastShowStoryId);
        Assert.False(director.isPlaying);

        // A track bound to something that is not a story dialog does nothing.
        dialog.heard.Clear();
        director.BindOutput("Story", new SceneObject("Other"));
        director.Play();
        world_.runtime.Step(frames: 2, delta: 0.25);
        Assert.Empty(dialog.heard);
        world_.log.AssertClean();
    }

    /// <summary>
    /// Playbacks must not share one behaviour object, or state changed in one would leak into
    /// another and into the clip's template. The values are read from the second copy to show that
    /// making the first did not disturb the template.
    /// </summary>
    [Fact]
    public void EachPlaybackCopiesTheClipsTemplate()
    {
        var clip = new StoryDialogClip { template = new StoryDialogClipBehaviour { storyId = 4, msgDelayPercent = 0.1f, msgDurationPercent = 0.6f } };
        var a = (StoryDialogClipBehaviour)clip.CreateBehaviour();
        var b = (StoryDialogClipBehaviour)clip.CreateBehaviour();
        Assert.NotSame(a, b);
        Assert.NotSame(clip.template, a);
        Assert.Equal((4, 0.1f, 0.6f), (b.storyId, b.msgDelayPercent, b.msgDurationPercent));
    }
}
