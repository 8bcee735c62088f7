/*
 * Drives the audio system from Lua: one script loads a table, starts a looping song and a one-shot
 * sound, switches music off and reads the sources back. Values the script assigns without "local"
 * become globals, which C# then reads by name. The runtime and log come from the base class, whose
 * constructor runs before this one.
 */
using engine;
using ostrum;
using testkit;
using Xunit;

namespace tests;

public sealed class AudioScriptTests : LuaStateTest
{
    private readonly TempDir resources_ = new();

    public AudioScriptTests()
    {
        ResourceManager.ResetForTests();
        AudioSystem.ResetForTests();
        BuiltinResources.SetRoot(resources_.path);
        resources_.Write("sfx/pop.wav", TestWav.Tone(0.5));
    }

    /// <summary>
    /// The base goes last, so its runtime, log and Lua state outlive the audio cleanup.
    /// </summary>
    public override void Dispose()
    {
        AudioSystem.ResetForTests();
        ResourceManager.ResetForTests();
        BuiltinResources.SetRoot(null);
        resources_.Dispose();
        base.Dispose();
    }

    [Fact]
    public void ScriptsInitPlaySwitchAndWatchTheSourcesTheyStart()
    {
        // The raw string passes \t and \n on untouched, and Lua turns them into the table's tabs
        // and line breaks. The song and pop globals keep the sources reachable for the second
        // script.
        LuaManager.instance.DoString("""
            local audio = CS.ostrum.AudioSystem.instance
            audio:Init('ID\tKeyName\tName\tABName\tClips\tIsLoop\tIsMusic\tMax\tMinInterval\tGroup\tExclusiveAudios\n' ..
              'id&Type=int\tk\tn\tb\tc&ParseFunc=ParseStringWeightTable\tl&Type=bool\tm&Type=bool\tx&Type=int\ti&Type=float\tg&Type=int\te&ParseFunc=ParseIntList\n' ..
              '1\tSONG\tSong\tsfx\tpop\t1\t1\t0\t0\t0\t\n' ..
              '2\tPOP\tPop\tsfx\tpop\t0\t0\t0\t0\t0\t\n')
            song = audio:PlayAudio(1)
            audio:EnableMusic(false)
            musicOn = audio.isMusicOn
            local speaker = CS.engine.SceneObject('Speaker')
            pop = audio:PlayAudio(speaker, 2)
            popPlaying = pop.isPlaying
            songMuted = song.mute
            """);
        var lua = LuaManager.instance.lua_for_tests;
        Assert.Equal(false, lua["musicOn"]);
        Assert.Equal(true, lua["songMuted"]);
        Assert.Equal(true, lua["popPlaying"]);
        runtime_.Step(3, 0.25);
        // The first popPlaying was only a snapshot, so it is read anew after 0.75 seconds, when
        // the half-second sound has ended.
        LuaManager.instance.DoString("popPlaying = pop.isPlaying songTime = song.time");
        Assert.Equal(false, lua["popPlaying"]);
        // The song loops: three quarters of a second into a half-second clip.
        Assert.Equal(0.25, Convert.ToDouble(lua["songTime"]), 3);
        log_.AssertClean();
    }
}
