using System.Numerics;
using BenchmarkDotNet.Attributes;
using engine;
using ostrum;

namespace bench;

/// <summary>
/// One frame of a recycling list of N entries (two columns, six rows in the mask, so 14 items) on a
/// masked scroll view, while it scrolls 7 units a frame back and forth over the whole list: the list's
/// refresh, the scroll view and the UI drawn into the headless recorder. The time per frame should not
/// grow with N, and a frame of steady scrolling allocates nothing: the entries are boxed once and the
/// items show prepared texts.
/// </summary>
[MemoryDiagnoser]
public class RecyclingListBench
{
    [Params(100, 1_000, 10_000, 100_000)]
    public int entries;

    private EngineRuntime? runtime_;
    private ManualClock? clock_;
    private RectTransform? content_;
    private float end_;
    private float step_ = 7f;

    [GlobalSetup]
    public void Setup()
    {
        Screen.SetSize(1280, 720);
        clock_ = new ManualClock();
        runtime_ = new EngineRuntime(clock_) { renderer = new FrameRenderer(new DrawRecorder()) };
        var canvas = new SceneObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var mask = new SceneObject("Mask", rect: true);
        mask.transform.SetParent(canvas.transform);
        mask.AddComponent<Image>();
        mask.AddComponent<ClipMask>();
        var view = mask.AddComponent<ScrollView>();
        var content = new SceneObject("Content", rect: true);
        content.transform.SetParent(mask.transform);
        content_ = content.rectTransform!;
        content_.anchorMin = content_.anchorMax = content_.pivot = new Vector2(0, 1);
        content_.sizeDelta = new Vector2(680, 0);
        view.content = content_;
        view.inertia = false;
        var list = content.AddComponent<DynamicInfinityListRenderer>();
        list.CellSize = new Vector2(330, 64);
        list.SpacingSize = new Vector2(20, 12);
        list.ColumnCount = 2;
        list.RowCount = 6;

        var template = SceneObject.CreateDetached("Item", rect: true);
        var trt = template.rectTransform!;
        trt.anchorMin = trt.anchorMax = new Vector2(0, 1);
        trt.pivot = Vector2.Zero;
        template.AddComponent<Image>();
        var label = SceneObject.CreateDetached("Label", rect: true);
        label.transform.SetParent(template.transform);
        label.rectTransform!.Fill();
        label.AddComponent<Text>();
        template.AddComponent<DynamicInfinityItem>();

        var names = new string[entries];
        for (var i = 0; i < entries; i++) names[i] = "Entry " + i;
        list.InitRendererList(template, obj =>
        {
            var text = obj.GetComponentInChildren<Text>(includeInactive: true)!;
            obj.GetComponent<DynamicInfinityItem>()!.OnUpdateDataHandler = id => text.text = names[id];
        });
        var data = new List<object>(entries);
        for (var i = 0; i < entries; i++) data.Add(i);
        list.SetDataProvider(data);
        end_ = content_.sizeDelta.Y - list.maskSize.Y;
        // Warm up: every item has been handed a cell and the first frame's work is done.
        for (var i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime_?.Dispose();

    [Benchmark]
    public void ScrollOneFrame() => Frame();

    private void Frame()
    {
        var y = content_!.anchoredPosition.Y + step_;
        if (y < 0 || y > end_)
        {
            step_ = -step_;
            y = content_.anchoredPosition.Y + step_;
        }
        content_.anchoredPosition = new Vector2(0, y);
        clock_!.Advance(1.0 / 60.0);
        runtime_!.RunFrame();
    }
}
