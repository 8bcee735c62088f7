/*
 * Plays an animation clip whose events call an ActionEventor by method name, and checks the
 * results: effects start and stop, a sound plays on the model, and a name reaches onAnimEvent.
 * Model builds the scene, either with an effect manager set on the eventor or without one. Each
 * test then steps the scene and looks at the state between events. AudioSystem is shared state, so
 * it is reset before and after each test.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

/// <summary>Clip events reaching a model's action eventor by method name: sounds, effects and relayed names.</summary>
public sealed class ActionEventorTests : IDisposable
{
    /// <summary>
    /// The first row names the columns, the second says how each is converted, and the third is
    /// sound 2, the ID that the clip's PlayAudio event passes.
    /// </summary>
    private const string Sounds = """
        ID	KeyName	Name	ABName	Clips	IsLoop	IsMusic	Max	MinInterval	Group	ExclusiveAudios
        id&Type=int	key	name	bundle	clips&ParseFunc=ParseStringWeightTable	loop&Type=bool	music&Type=bool	max&Type=int	interval&Type=float	group&Type=int	exclusive&ParseFunc=ParseIntList
        2	SWING	Swing	sfx	swing	0	0	0	0	2	
        """;

    /// <summary>
    /// The events lie at 0.25, 0.5 and 0.75, so stepping can observe the effect running, then the
    /// sound and the name, then the stop. Moving one of these times breaks the checks between the
    /// steps.
    /// </summary>
    private const string SwingClip = """
        { "length": 1, "events": [
          { "time": 0.25, "functionName": "PlayEffect", "intParameter": 1 },
          { "time": 0.5, "functionName": "PlayAudio", "intParameter": 2 },
          { "time": 0.5, "functionName": "AnimEvent", "stringParameter": "Hit" },
          { "time": 0.75, "functionName": "StopEffect", "intParameter": 1 } ] }
        """;

    private readonly EffectScene scene_ = new();

    public ActionEventorTests()
    {
        AudioSystem.ResetForTests();
        // The sound file has to exist before the swing event asks for it.
        scene_.dir.Write("sfx/swing.wav", TestWav.Tone(0.5));
        AudioSystem.instance.Init(Sounds.Replace("        ", ""));
    }

    public void Dispose()
    {
        AudioSystem.ResetForTests();
        scene_.Dispose();
    }

    // A model that plays the swing clip, with one reused effect; the eventor finds or makes the manager.
    private (ClipAnimator anim, ActionEventor eventor, EffectPlayer effect, List<string> heard) Model(bool managerSet)
    {
        var model = new SceneObject("Hero");
        // Inactive while components are added and filled in, so that activation finds them
        // complete.
        model.SetActive(false);
        var effect = model.AddComponent<EffectPlayer>();
        effect.id = 1;
        effect.isReuse = true;
        effect.playPos = model.transform;
        effect.effectPath = "fx";
        effect.effectAsset = "Spark";
        var eventor = model.AddComponent<ActionEventor>();
        if (managerSet)
        {
            // This effect has the same id 1 as the model's own but sits on another object. Which
            // of the two plays tells which manager the eventor used.
            var holder = new SceneObject("Holder");
            holder.SetActive(false);
            var own = holder.AddComponent<EffectPlayer>();
            own.id = 1;
            own.playPos = holder.transform;
            own.effectPath = "fx";
            own.effectAsset = "Ring";
            eventor.effectPlayerManager = holder.AddComponent<EffectPlayerManager>();
            holder.SetActive(true);
        }
        var anim = model.AddComponent<ClipAnimator>();
        model.SetActive(true);
        var heard = new List<string>();
        // Subscribed before the clip starts, so no relayed name can be missed.
        eventor.onAnimEvent += heard.Add;
        anim.Play(AnimClipFile.FromJson(SwingClip, "Swing.anim.json", "Swing"));
        return (anim, eventor, effect, heard);
    }

    [Fact]
    public void ClipEventsPlayAndStopEffectsPlaySoundsOnTheModelAndRelayNames()
    {
        var (anim, eventor, effect, heard) = Model(managerSet: false);
        // With no manager set, the eventor uses one on the model itself.
        Assert.Same(anim.GetComponent<EffectPlayerManager>(), eventor.effectPlayerMgr);
        scene_.Step();
        Assert.True(effect.isPlaying);
        Assert.True(effect.effectObj!.activeSelf);
        // The first step reaches the event at 0.25 but not those at 0.5.
        Assert.Empty(heard);

        scene_.Step();
        Assert.Equal(["Hit"], heard);
        var group = Assert.Single(anim.sceneObject.GetComponents<AudioGroup>());
        Assert.Equal(2, group.AudioID);
        Assert.True(Assert.Single(group.playingSources).isPlaying);

        scene_.Step();
        Assert.False(effect.isPlaying);
        // The effect is marked for reuse, so stopping it hides its object instead of destroying
        // it, and the object can still be read here.
        Assert.False(effect.effectObj.activeSelf);
        scene_.log.AssertClean();
    }

    [Fact]
    public void TheSetManagerIsUsedAndSwitchingEventsOffIgnoresThemAll()
    {
        var (anim, eventor, effect, heard) = Model(managerSet: true);
        var other = eventor.effectPlayerManager!.GetEffectPlayer(1)!;
        Assert.Same(eventor.effectPlayerManager, eventor.effectPlayerMgr);
        // With a manager set, none may be added to the model.
        Assert.Null(anim.GetComponent<EffectPlayerManager>());
        scene_.Step();
        Assert.True(other.isPlaying);
        Assert.False(effect.isPlaying);

        eventor.enableAnimEvent = false;
        // Stopped by hand, so that a PlayEffect event slipping through the replay would show as
        // playing again.
        other.Stop(false);
        anim.Play(anim.currentClip!);
        scene_.Step(4);
        Assert.False(other.isPlaying);
        Assert.Empty(heard);
        // Only the event at 0.25 ran before the switch, so no sound or name can be left over from
        // the first playback.
        Assert.Empty(anim.sceneObject.GetComponents<AudioGroup>());
        scene_.log.AssertClean();
    }
}
