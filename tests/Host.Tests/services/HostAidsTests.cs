using engine;
using gameplay;
using testkit;
using Xunit;

namespace tests;

public sealed class HostAidsTests : IDisposable
{
    private readonly LogCapture log_ = new();
    private readonly EngineRuntime runtime_ = new(new ManualClock());

    public void Dispose()
    {
        runtime_.Dispose();
        log_.Dispose();
    }

    [Fact]
    public void ToolBarShowsHidesAndClosesFromItsButton()
    {
        var root = new SceneObject("GMToolBar");
        var btnObject = new SceneObject("CloseBtn");
        btnObject.transform.SetParent(root.transform);
        var button = btnObject.AddComponent<Button>();
        var bar = new GMToolBar();
        var closed = 0;
        bar.OnClose = () => closed++;
        bar.Create(root);

        bar.Hide();
        Assert.False(root.activeSelf);
        bar.Show();
        Assert.True(root.activeSelf);

        button.onClick.Invoke();
        Assert.False(root.activeSelf);
        Assert.Equal(1, closed);

        // Taking a new object leaves the old button alone.
        bar.Create(new SceneObject("Other"));
        button.onClick.Invoke();
        Assert.Equal(1, closed);
        log_.AssertClean();
    }

    [Fact]
    public void BehaviourControllerTimesACastAndSetsTheGameSpeed()
    {
        var controller = new SceneObject("Caster").AddComponent<BehaviorController>();
        runtime_.Step(4, 0.25);
        Assert.Equal(0f, controller.passedTime);

        controller.Cast();
        runtime_.Step(4, 0.25);
        Assert.Equal(1f, controller.passedTime);
        Assert.Equal("SkillTime: 1", controller.label);

        controller.PlaySlow();
        Assert.Equal(0.1f, GameTime.timeScale);
        controller.Pause();
        runtime_.Step(4, 0.25);
        Assert.Equal(1f, controller.passedTime);
        controller.PlayNormal();
        Assert.Equal(1f, GameTime.timeScale);

        controller.OnBehaviorEnd();
        runtime_.Step(4, 0.25);
        Assert.False(controller.isPlaying);
        Assert.Equal(1f, controller.passedTime);
        log_.AssertClean();
    }

    [Fact]
    public void SceneDataDefaultsAndIds()
    {
        var scene = new SceneData();
        Assert.Equal((101, 100, 5), (scene.campIdBegin, scene.campIdInterval, scene.chapterCampCount));
        Assert.Null(scene.LoadSceneNodeTemplates());
        Assert.Null(scene.GetData(1));
        var layer = new SceneLayerData();
        Assert.Equal((10f, 15f, 2), (layer.createRange, layer.destroyRange, layer.layerType));
        var manual = new ManualSceneNode { x = 1.5f, id = 3 };
        var copy = manual.Clone();
        Assert.NotSame(manual, copy);
        Assert.Equal((1.5f, 3), (copy.x, copy.id));
        Assert.Equal("VIDEO_AD_LOADED", EventID.VIDEO_AD_LOADED);
        Assert.Equal("SDK_INIT_COMPLETE", AnalyzeID.SDK_INIT_COMPLETE);
    }
}
