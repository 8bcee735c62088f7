/*
 * Plays one sequence of two tracks, an animation and a story line, with a Lua script in charge.
 * The test builds the assets in C# and hands the second clip over as a Lua global; the script
 * fills the dialog's hooks, binds the output, swaps the clip and starts playback. The test then
 * steps time, checks the typed text and has the script revert the swap.
 */
using engine;
using ostrum;
using Xunit;

namespace tests;

/// <summary>Scripts play a sequence with a story dialog of their own and swap a track's clip with the replacer.</summary>
public sealed class LuaStoryTests : LuaStateTest
{
    [Fact]
    public void AScriptPlaysASequenceTypesItsStoryAndSwapsAClipAndBack()
    {
        var walk = new AnimClip("walk", 2);
        var run = new AnimClip("run", 2);
        var hero = new SequenceAnimationTrack("Hero") { clips = { new SequenceClip("move", walk) } };
        // The line runs for 2 s from 0 with a message share of 0.5, so its ten characters are
        // typed over the first second.
        var story = new StoryDialogTrack
        {
            name = "Story", streamName = "Dialog",
            clips = { new SequenceClip("line", new StoryDialogClip { template = new StoryDialogClipBehaviour { storyId = 2, msgDurationPercent = 0.5f } }, 0, 2) },
        };
        var cut = new SceneObject("Cut");
        cut.AddComponent<SequenceDirector>().sequence = new SequenceAsset { tracks = { hero, story } };
        var line = new SceneObject("Line", rect: true).AddComponent<RichText>();
        line.text = "abcdefghij";
        line.sceneObject.AddComponent<TextTyping>();
        LuaManager.instance.lua_for_tests["runClip"] = run;

        // BindOutput goes by the track's streamName, Dialog, and not by its name, Story, while
        // AddChange takes the track's name and the clip's.
        LuaManager.instance.DoString("""
            local director = CS.engine.SceneObject.FindInScenes('Cut'):GetComponent(typeof(CS.engine.SequenceDirector))
            local line = CS.engine.SceneObject.FindInScenes('Line')
            local typing = line:GetComponent(typeof(CS.ostrum.TextTyping))
            local dialog = line:AddComponent(typeof(CS.ostrum.LuaStoryDialog))
            shown = ''
            dialog.onShow = function(id, p) shown = shown .. id .. ';' typing:ShowTyping(p) end
            dialog.onPercent = function(p) typing:ShowTyping(p) end
            director:BindOutput('Dialog', line)
            replacer = CS.ostrum.SequenceDirectorClipReplacer(director)
            replacer:AddChange('Hero', 'move', runClip)
            replacer:Replace()
            swapped = director.sequence.tracks[0]:FindClip('move').animation.name
            director:Play()
            """);
        runtime_.Step(4, 0.125);

        Assert.Equal("2;", LuaManager.instance.lua_for_tests["shown"]);
        Assert.Equal("run", LuaManager.instance.lua_for_tests["swapped"]);
        // Four frames of 0.125 s make 0.5 s, half of the typing time, so 5 of the 10 characters
        // show.
        Assert.Equal(5, line.maxVisibleCharacters);
        LuaManager.instance.DoString("replacer:Revert()");
        Assert.Same(walk, hero.clips[0].animation);
        log_.AssertClean();
    }
}
