/*
 * Checks how RaylibAudio plays, stops and reuses voices, and how it behaves on a machine with no
 * sound device. The device is probed once per process, and the two fact attributes read that
 * answer to skip the tests this machine cannot run, so a run covers either the silent path or the
 * real one. Clips come from a bank rendered once for the class, while each test makes its own
 * player and its own log.
 */
using Raylib_cs;
using Seamwright.Desktop.Audio;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Tests.Audio;

internal static class AudioDevice
{
    // Opening the device once at discovery tells which of the two kinds of test this machine can run.
    public static readonly Lazy<bool> Present = new(() =>
    {
        // The probe leaves no device open behind it, since raylib holds one audio device per
        // process and the tests open it through RaylibAudio.
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        if (ready) Raylib.CloseAudioDevice();
        return ready;
    });
}

public sealed class NoAudioDeviceFactAttribute : FactAttribute
{
    public NoAudioDeviceFactAttribute()
    {
        // The first attribute built triggers the probe, later ones reuse its answer. A Skip left
        // null lets the test run.
        if (AudioDevice.Present.Value) Skip = "this machine has an audio device, so the no-device path cannot be exercised";
    }
}

public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (!AudioDevice.Present.Value) Skip = "no audio device on this machine (normal on CI and under Xvfb)";
    }
}

internal sealed class LinesLog : ILog
{
    public List<string> Lines { get; } = new();
    public void Write(string line) => Lines.Add(line);
}

/// <summary>
/// Tests of this collection run one after another and not beside other collections, because they
/// share the process-wide device.
/// </summary>
[CollectionDefinition("audio device", DisableParallelization = true)]
public sealed class AudioDeviceCollection;

[Collection("audio device")]
public class RaylibAudioTests : IClassFixture<RenderedBank>
{
    private readonly SoundBank _bank;

    public RaylibAudioTests(RenderedBank fixture) => _bank = fixture.Bank;

    [NoAudioDeviceFact]
    public void Without_a_device_it_says_so_once_and_plays_nothing()
    {
        var log = new LinesLog();
        var audio = new RaylibAudio(log);

        Assert.False(audio.DeviceReady);
        var line = Assert.Single(log.Lines);
        Assert.Contains("sound is off", line);

        var click = _bank.FindClip("buttonClick")!;
        var music = _bank.FindClip("musicLoop")!;
        audio.Preload([click, music]);
        // -1 is the voice number for nothing playing, and the calls below must accept it as well
        // as a number that was never handed out.
        Assert.Equal(-1, audio.Play(click, false, 1f));
        Assert.Equal(-1, audio.Play(music, true, 0.5f));
        Assert.False(audio.IsPlaying(-1));
        audio.Stop(-1);
        audio.Stop(1);
        audio.MasterVolume = 0.3f;
        Assert.Equal(0.3f, audio.MasterVolume);
        for (int i = 0; i < 3; i++) audio.Update();
        audio.Dispose();
        audio.Dispose();

        // Still the one line from the constructor: none of the calls above, the second Dispose
        // included, may log again.
        Assert.Single(log.Lines);
    }

    [AudioDeviceFact]
    public void One_shots_overlap_up_to_the_pool_and_the_oldest_gives_way()
    {
        var log = new LinesLog();
        using var audio = new RaylibAudio(log);
        var win = _bank.FindClip("levelWin")!;

        // One play more than the clip has aliases, so the last one has to take over the voice of
        // the first.
        var voices = Enumerable.Range(0, RaylibAudio.AliasesPerClip + 1).Select(_ => audio.Play(win, false, 0.5f)).ToArray();

        Assert.All(voices, v => Assert.True(v > 0));
        // A reused alias gets a new number, so a caller still holding voices[0] cannot stop or
        // query the sound that replaced it.
        Assert.Equal(voices.Length, voices.Distinct().Count());
        Assert.False(audio.IsPlaying(voices[0]));
        Assert.All(voices[1..], v => Assert.True(audio.IsPlaying(v)));
        audio.Stop(voices[2]);
        Assert.False(audio.IsPlaying(voices[2]));
        Assert.True(audio.IsPlaying(voices[3]));
        Assert.Empty(log.Lines);
    }

    [AudioDeviceFact]
    public void A_loop_keeps_playing_past_its_length_until_stopped_without_allocating_per_frame()
    {
        using var audio = new RaylibAudio(new LinesLog());
        var steps = _bank.FindClip("footsteps")!;
        var click = _bank.FindClip("buttonClick")!;
        int loop = audio.Play(steps, true, 0.5f);
        int once = audio.Play(click, false, 0.5f);
        // One Update before the counter is read keeps anything allocated on a first call out of
        // the measurement.
        audio.Update();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Devices start with some latency, so wait for the one-shot to end, then give the loop time to come round.
        double onceEnded = double.NaN;
        // Ten seconds is the limit if the one-shot never ends. Otherwise the wait lasts one and a
        // half loop lengths after its end, 1.5 s for the one-second footsteps.
        while (clock.Elapsed.TotalSeconds < 10 && (double.IsNaN(onceEnded) || clock.Elapsed.TotalSeconds < onceEnded + steps.Length * 1.5))
        {
            audio.Update();
            if (double.IsNaN(onceEnded) && !audio.IsPlaying(once)) onceEnded = clock.Elapsed.TotalSeconds;
            Thread.Sleep(10);
        }
        // Read before the asserts, whose own allocations would otherwise count.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(double.IsNaN(onceEnded), "the one-shot never ended");
        Assert.True(audio.IsPlaying(loop));
        Assert.Equal(0, allocated);
        audio.Stop(loop);
        Assert.False(audio.IsPlaying(loop));
    }

    [AudioDeviceFact]
    public void A_clip_that_is_not_from_the_bank_cannot_play()
    {
        var log = new LinesLog();
        using var audio = new RaylibAudio(log);

        Assert.Equal(-1, audio.Play(new SoundClip("foreign", 1f), false, 1f));
        Assert.Equal(-1, audio.Play(new SoundClip("foreign", 1f), true, 1f));
        Assert.False(audio.IsPlaying(12345));
        audio.Stop(12345);
        Assert.Empty(log.Lines);
    }
}
