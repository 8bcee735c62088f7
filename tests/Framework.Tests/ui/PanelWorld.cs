using engine;
using ostrum;
using testkit;

namespace tests;

/// <summary>
/// A runtime on a manual clock with the UI root and a built-in resources folder holding panel
/// templates of the bundle "panels": "Plain" (no animation), "Animated" (a one-second open clip that
/// grows and fades in, a one-second close clip) and "Early" (a close clip that lets the next panel
/// start half-way through).
/// </summary>
internal sealed class PanelWorld : IDisposable
{
    public const string Bundle = "panels";
    public const double Frame = 0.125;
    public readonly TempDir dir = new();
    public readonly LogCapture log = new();
    public readonly EngineRuntime runtime = new(new ManualClock());
    public readonly UIRoot root;
    /// <summary>Every hook of every test panel, in the order they ran: "open:1", "hide:2".</summary>
    public readonly List<string> journal = new();

    public PanelWorld()
    {
        LogSystem.logger = new EngineLogger();
        ResourceManager.ResetForTests();
        UIMananger.ResetForTests();
        BuiltinResources.SetRoot(dir.path);
        Screen.SetSize(1280, 720);
        dir.Write("panels/Plain.object.json", """{ "name": "Plain", "rect": {}, "components": [ { "type": "Image" } ] }""");
        dir.Write("panels/Animated.object.json", Animated("Animated", "Close"));
        dir.Write("panels/Early.object.json", Animated("Early", "EarlyClose"));
        dir.Write("panels/Open.anim.json", """
            { "curves": [ { "property": "SCALE", "keys": [[0, 0.5, 0.5, 1], [1, 1, 1, 1]] },
                          { "property": "ALPHA", "keys": [[0, 0], [1, 1]] } ] }
            """);
        dir.Write("panels/Close.anim.json", """{ "curves": [ { "property": "ALPHA", "keys": [[0, 1], [1, 0]] } ] }""");
        dir.Write("panels/EarlyClose.anim.json", """
            { "curves": [ { "property": "ALPHA", "keys": [[0, 1], [1, 0]] } ],
              "events": [ { "time": 0.5, "functionName": "AnimEvent", "stringParameter": "CloseComplete" } ] }
            """);
        root = UIRoot.Create(new System.Numerics.Vector2(1280, 720), 0.5f, 5);
    }

    private static string Animated(string name, string close) => $$"""
        { "name": "{{name}}", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
          "components": [
            { "type": "Image" }, { "type": "CanvasGroup" }, { "type": "ClipAnimator" }, { "type": "ostrum.ActionEventor" },
            { "type": "ostrum.UIAnimPlayer", "fields": {
                "openAnim": { "asset": "Open", "bundle": "panels" }, "closeAnim": { "asset": "{{close}}", "bundle": "panels" } } } ],
          "children": [ { "name": "OK", "rect": {}, "components": [ { "type": "Image" }, { "type": "Button" } ] } ] }
        """;

    /// <summary>A registered test panel of a template of the bundle.</summary>
    public Panel Make(int id, string template, int order)
    {
        var p = new Panel(journal);
        p.Init(id, Bundle, template, order);
        return p;
    }

    public void Step(int frames = 1) => runtime.Step(frames, Frame);

    public void Dispose()
    {
        runtime.Dispose();
        UIMananger.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        LogSystem.logger = new ConsoleLogger();
        log.Dispose();
        dir.Dispose();
    }

    /// <summary>A panel that writes each hook into the journal.</summary>
    public sealed class Panel(List<string> journal) : UIBase
    {
        public int clicks;

        private void Note(string hook) => journal.Add(hook + ":" + ID);

        public SceneObject obj => uiObject!;

        public UIAnimPlayer? player => ui_anim_player_;

        public void CreateNow() => Create();

        public void BindOK() => RegisterButtonAction(Find("OK")!.sceneObject.GetComponent<Button>()!, () => clicks++);

        protected override void OnCreate() => Note("create");
        protected override void OnOpen() => Note("open");
        protected override void OnOpenComplete() => Note("opened");
        protected override void OnClose() => Note("close");
        protected override void OnCloseCallback() => Note("callback");
        protected override void OnHide() => Note("hide");
        protected override void OnCloseComplete() => Note("closed");
        protected override void OnRelease() => Note("release");
    }
}
